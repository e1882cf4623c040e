/*
 * Supplies a skeleton small enough to check by hand: with the arm at angle a, the tip is at (2 cos
 * a, 2 sin a). Data parses the same JSON on each call, and the tests build their skeletons and
 * states on the result.
 */
using Quillmarch.Engine.Animation;

namespace Quillmarch.Engine.Tests.Animation;

/// <summary>
/// A two-bone arm 2 units long: "swing" turns it from 0° to 90° over 1 s with events at 0, 0.5 and 1;
/// "rest" and "raise" hold it at 0° and 90°.
/// </summary>
internal static class ProbeRig
{
    /// <summary>
    /// Tests depend on these numbers: the 1 s and 0.5 s durations, the 7 on "middle", and "rest"
    /// and "raise" having no events. The set-up pose has the arm at 0°, the same as "rest", so only
    /// "raise" can show that a pose was reset.
    /// </summary>
    public const string Json = """
        {
          "skeleton": "probe",
          "bones": [
            { "name": "root" },
            { "name": "arm", "parent": "root" },
            { "name": "tip", "parent": "arm", "x": 2 }
          ],
          "attachments": { "dot": { "sprite": "fx/dot", "width": 1, "height": 1 } },
          "slots": [ { "name": "hand", "bone": "tip", "attachment": "dot", "color": "#ffffff80" } ],
          "skins": { "Red": { "hand": { "color": "#ff0000" } } },
          "animations": {
            "swing": {
              "duration": 1,
              "bones": { "arm": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 90 } ] } },
              "events": [ { "time": 0, "name": "start" }, { "time": 0.5, "name": "middle", "int": 7 }, { "time": 1, "name": "end" } ]
            },
            "rest": { "duration": 0.5, "bones": { "arm": { "rotate": [ { "time": 0, "angle": 0 } ] } } },
            "raise": { "duration": 0.5, "bones": { "arm": { "rotate": [ { "time": 0, "angle": 90 } ] } } }
          }
        }
        """;

    public static SkeletonData Data() => SkeletonJson.Read(Json, "probe.json");
}

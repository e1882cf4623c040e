/*
 * Feeds small inline rigs to the skeleton reader and checks what it refuses and what it fills in.
 * The faulty cases are assembled from a bone and an optional further section, and must fail with a
 * message that names the source and the place of the fault. The last test covers a duration worked
 * out from the keys.
 */
using Quillmarch.Engine.Animation;

namespace Quillmarch.Engine.Tests.Animation;

public sealed class SkeletonJsonTests
{
    [Theory]
    [InlineData("{ \"name\": \"arm\", \"parent\": \"root\" }", "", "parent 'root' is not defined before it")]
    [InlineData("{ \"name\": \"root\" }", "\"slots\": [ { \"name\": \"s\", \"bone\": \"root\", \"attachment\": \"nothing\" } ],", "slots.s: attachment 'nothing' is not defined")]
    [InlineData("{ \"name\": \"root\" }", "\"animations\": { \"a\": { \"bones\": { \"leg\": { \"rotate\": [ { \"time\": 0 } ] } } } },", "animations.a.bones: bone 'leg' does not exist")]
    [InlineData("{ \"name\": \"root\" }", "\"animations\": { \"a\": { \"bones\": { \"root\": { \"rotate\": [ { \"time\": 1 }, { \"time\": 0.5 } ] } } } },", "key 1 at 0.5 comes before the previous key at 1")]
    [InlineData("{ \"name\": \"root\" }", "\"animations\": { \"a\": { \"bones\": { \"root\": { \"rotate\": [ { \"time\": 0, \"curve\": \"wobbly\" } ] } } } },", "unknown curve 'wobbly'")]
    [InlineData("{ \"name\": \"root\" }", "\"animations\": { \"a\": { \"duration\": 0.5, \"events\": [ { \"time\": 1, \"name\": \"shoot\" } ] } },", "duration 0.5 ends before its last key at 1")]
    public void A_faulty_rig_is_refused_with_the_place_of_the_fault(string bone, string rest, string message)
    {
        // The doubled braces mark the inserted values, so single braces stay plain JSON. A
        // non-empty rest must end in a comma, because the bones follow it.
        string json = $$"""{ {{rest}} "bones": [ {{bone}} ] }""";
        var e = Assert.Throws<FormatException>(() => SkeletonJson.Read(json, "bad.json"));
        // Key numbers in messages count from zero: in the case with times 1 and 0.5, the second
        // key is reported as key 1.
        Assert.StartsWith("bad.json: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_animation_without_a_duration_lasts_until_its_last_key()
    {
        var data = SkeletonJson.Read("""
            { "bones": [ { "name": "root" } ],
              "animations": { "a": { "bones": { "root": { "translate": [ { "time": 0 }, { "time": 0.75, "x": 1 } ] } } } } }
            """, "a.json");
        Assert.Equal(0.75f, data.FindAnimation("a")!.Duration);
    }
}

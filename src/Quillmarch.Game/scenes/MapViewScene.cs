using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Physics;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Game;

/// <summary>
/// A look at one arena without a match: its sky, tiles and markers, the camera centred between the
/// arena's camera limits and panned with the horizontal controls. F3 shows colliders, markers and spawns.
/// The map is the run's <see cref="AppRun.ViewedMap"/>, read when it is chosen, so a missing or broken file is
/// known before anything opens; the tutorial map when none was chosen.
/// </summary>
public static class MapViewScene
{
    public const string Name = "MapView";

    /// <summary>Reads the map the view will show.</summary>
    /// <exception cref="Engine.Tilemaps.TiledFormatException">The map file is missing or not a map the game can use.</exception>
    public static void Choose(AppRun run, string mapPath) => run.ViewedMap = MapTemplate.Load(run.Runtime, mapPath);

    public static void Build(Runtime runtime)
    {
        runtime.CreateObject("Main Camera").AddComponent<Camera>().GameObject.AddComponent<PanningCamera>();
        MapManager.Create(runtime).realMap = false;
        runtime.Instantiate(AppRun.Current.ViewedMap ?? MapTemplate.Load(runtime, MapTemplate.Tutorial));
        runtime.CreateObject("Colliders").AddComponent<PhysicsDebugRenderer>();
    }

    private sealed class PanningCamera : Component
    {
        private const float Speed = 14f;
        private Vector2 _min, _max;

        protected override void Start()
        {
            if (Map.instance is not { minTf: { } min, maxTf: { } max }) return;
            var cam = GetComponent<Camera>()!;
            var half = new Vector2(cam.HalfWidth, cam.OrthographicSize);
            _min = Vector2.Min(min.Position + half, max.Position - half);
            _max = Vector2.Max(min.Position + half, max.Position - half);
            Transform.Position = (min.Position + max.Position) / 2;
        }

        protected override void Update()
        {
            var p = Transform.Position + new Vector2(Runtime.Input.GetAxis(InputNames.Horizontal) * Speed * Runtime.Time.UnscaledDeltaTime, 0);
            Transform.Position = Vector2.Clamp(p, _min, _max);
        }
    }
}

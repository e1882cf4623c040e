using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Physics;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Game;

/// <summary>
/// A look at one arena without a match: its sky, tiles and markers, the camera centred between the
/// arena's camera limits and panned with the horizontal controls. F3 shows colliders, markers and spawns.
/// </summary>
public static class MapViewScene
{
    public const string Name = "MapView";

    public static void Register(SceneManager scenes, string mapPath) =>
        scenes.Register(Name, runtime => Build(runtime, mapPath));

    private static void Build(Runtime runtime, string mapPath)
    {
        runtime.CreateObject("Main Camera").AddComponent<Camera>().GameObject.AddComponent<PanningCamera>();
        MapManager.Create(runtime).realMap = false;
        runtime.Instantiate(MapTemplate.Load(runtime, mapPath));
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

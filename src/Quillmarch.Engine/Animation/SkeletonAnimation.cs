using System.Numerics;
using Quillmarch.Engine.Content;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Engine.Animation;

/// <summary>
/// A skeletal animation player on an object: loads its rig by resource path ("skeletons/fighter"), advances
/// its <see cref="AnimationState"/> in the animation stage of the frame (scaled time) and draws its slots as
/// atlas sprites in draw order. The rig is loaded when the component wakes or its path is set, whichever is later.
/// In the world, one skeleton unit is one world unit; on the canvas it is <see cref="CanvasPixelsPerUnit"/> pixels.
/// </summary>
public sealed class SkeletonAnimation : Renderer, IAnimatedComponent
{
    private string? _skeletonPath;
    private string? _skin;
    private Skeleton? _skeleton;
    private AnimationState? _state;
    private DrawSpace _space = DrawSpace.World;
    private float _canvasPixelsPerUnit = 100;

    /// <summary>Resource path of the rig under content/, without ".json". Setting it on a live object loads the rig at once; setting it again starts a fresh pose.</summary>
    public string? SkeletonPath
    {
        get => _skeletonPath;
        set
        {
            if (_skeletonPath == value) return;
            _skeletonPath = value;
            _skeleton = null;
            _state = null;
            if (IsAwake && value is not null) Load();
        }
    }

    public Skeleton Skeleton => Load().Skeleton;
    public AnimationState AnimationState => Load().State;

    /// <summary>Name of the worn skin; an unknown name is logged and ignored (the look stays).</summary>
    public string? Skin
    {
        get => _skin;
        set
        {
            if (value is null) return;
            if (!Skeleton.SetSkin(value))
            {
                Runtime.Log.Warning($"Skeleton '{_skeletonPath}' has no skin '{value}'; keeping '{_skin ?? SkinData.DefaultName}'.");
                return;
            }
            _skin = value;
        }
    }

    /// <summary>World (y up, world units) or canvas (y down, pixels); the skeleton stands on the object's position either way.</summary>
    public DrawSpace Space
    {
        get => _space;
        set { _space = value; RefreshOffset(); }
    }

    public float CanvasPixelsPerUnit
    {
        get => _canvasPixelsPerUnit;
        set { _canvasPixelsPerUnit = value; RefreshOffset(); }
    }

    /// <summary>Loads the rig now (it is otherwise loaded on first use).</summary>
    public void Initialize() => Load();

    protected internal override void Awake()
    {
        if (_skeletonPath is not null) Load();
    }

    public void Animate(float deltaTime)
    {
        if (_state is null || _skeleton is null) return;
        _state.Update(deltaTime, _skeleton);
    }

    public override void Draw(DrawList list)
    {
        if (_skeleton is null || Color.A == 0) return;
        var toWorld = _skeleton.SkeletonToWorld;
        var tint = Color;
        var slots = _skeleton.Slots;
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            if (slot.Attachment is not { } attachment) continue;
            var c = slot.Color;
            var color = tint * slot.Tint * new Color((byte)(c.X * 255f + 0.5f), (byte)(c.Y * 255f + 0.5f), (byte)(c.Z * 255f + 0.5f), (byte)(c.W * 255f + 0.5f));
            if (color.A == 0) continue;
            list.Add(new DrawCommand
            {
                Kind = DrawKind.Sprite,
                Space = _space,
                Layer = LayerIndex,
                Order = OrderInLayer,
                Sprite = attachment.Sprite,
                Transform = attachment.QuadToBone * slot.Bone.Matrix * toWorld,
                Color = color,
            });
        }
    }

    private (Skeleton Skeleton, AnimationState State) Load()
    {
        if (_skeleton is not null && _state is not null) return (_skeleton, _state);
        if (_skeletonPath is null) throw new InvalidOperationException($"{this}: set SkeletonPath before using the skeleton.");
        var data = SkeletonCache.Get(Runtime.Content, _skeletonPath);
        _skeleton = new Skeleton(data) { Owner = Transform };
        _state = new AnimationState(data);
        RefreshOffset();
        if (_skin is not null && !_skeleton.SetSkin(_skin)) _skin = null;
        return (_skeleton, _state);
    }

    private void RefreshOffset()
    {
        if (_skeleton is null) return;
        _skeleton.OwnerOffset = _space == DrawSpace.World
            ? Matrix3x2.Identity
            : Matrix3x2.CreateScale(_canvasPixelsPerUnit, -_canvasPixelsPerUnit);
    }
}

/// <summary>
/// Rigs by file, each read once and shared while the file is unchanged. Rig data is read-only, so runs
/// (and the many short runs of a test session) share it safely; an edited file is read again.
/// </summary>
public static class SkeletonCache
{
    private static readonly Dictionary<string, (FileStamp Stamp, SkeletonData Data)> s_loaded = new(StringComparer.Ordinal);
    private static readonly Lock s_lock = new();

    public static SkeletonData Get(ContentStore content, string resourcePath)
    {
        var path = content.Resolve(resourcePath, ".json");
        var stamp = FileStamp.Of(path);
        if (!stamp.Exists) throw new FileNotFoundException($"Rig '{resourcePath}.json' is missing (looked in {content.Root}).", path);
        lock (s_lock)
        {
            if (s_loaded.TryGetValue(path, out var hit) && hit.Stamp == stamp) return hit.Data;
            var data = SkeletonJson.Read(File.ReadAllText(path), resourcePath + ".json");
            s_loaded[path] = (stamp, data);
            return data;
        }
    }
}

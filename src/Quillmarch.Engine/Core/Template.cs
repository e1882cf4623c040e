using System.Numerics;

namespace Quillmarch.Engine.Core;

/// <summary>
/// A named factory for objects, the code-built counterpart of a prefab. Its <see cref="Id"/> is its identity:
/// two templates with the same name are still different templates (the object pool keys on it).
/// </summary>
public sealed class Template
{
    private static int s_nextId;
    private readonly Action<GameObject> _build;

    public Template(string name, Action<GameObject> build)
    {
        Name = name;
        _build = build;
        Id = Interlocked.Increment(ref s_nextId);
    }

    public string Name { get; }
    public int Id { get; }

    /// <summary>Builds a fresh object from the template; creation callbacks run once it is complete.</summary>
    public GameObject Instantiate(Runtime runtime, Vector2 position = default, float rotation = 0, Transform? parent = null)
    {
        using var _ = runtime.BeginConstruction();
        var go = runtime.CreateObject(Name, parent);
        Place(go, position, rotation, parent);
        _build(go);
        return go;
    }

    /// <summary>
    /// Builds an object of the template now, outside the scene, for <see cref="Prebuilt.Place"/> to put in later:
    /// the allocation of a build without its effects. Until it is placed nothing knows of it: its components are
    /// not registered and do not wake, a body on it stays out of the physics world, so placing it does exactly
    /// what <see cref="Instantiate"/> would have done at that moment. Colliders under a body make their fixtures
    /// with the build: going live only adds them. The build must keep every object under
    /// the root, and add components only while it builds.
    /// </summary>
    public Prebuilt Prebuild(Runtime runtime) => runtime.Prebuild(this, _build);

    internal void Place(GameObject go, Vector2 position, float rotation, Transform? parent)
    {
        go.Template = this;
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = rotation;
        if (parent is not null) go.Transform.Position = position;
    }

    public override string ToString() => $"{Name}#{Id}";
}

/// <summary>An object built ahead by <see cref="Template.Prebuild"/>, waiting to be placed in the scene it was built in.</summary>
public sealed class Prebuilt
{
    private readonly GameObject _root;
    private readonly List<Component> _components;

    internal Prebuilt(Template template, GameObject root, List<Component> components)
    {
        Template = template;
        _root = root;
        _components = components;
    }

    public Template Template { get; }

    public bool IsPlaced { get; private set; }

    /// <summary>Puts the object into the scene as <see cref="Template.Instantiate"/> would build it now; once only.</summary>
    public GameObject Place(Vector2 position = default, float rotation = 0, Transform? parent = null)
    {
        if (IsPlaced) throw new InvalidOperationException($"'{_root.Name}' built ahead is already placed.");
        var runtime = _root.Runtime;
        if (_root.Scene != runtime.Scenes.ActiveScene)
            throw new InvalidOperationException($"'{_root.Name}' was built ahead for scene '{_root.Scene.Name}', not '{runtime.Scenes.ActiveScene.Name}'.");
        IsPlaced = true;
        using var _ = runtime.BeginConstruction();
        runtime.Place(_root, _components, parent);
        Template.Place(_root, position, rotation, parent);
        return _root;
    }
}

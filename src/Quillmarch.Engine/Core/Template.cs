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
        go.Template = this;
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = rotation;
        if (parent is not null) go.Transform.Position = position;
        _build(go);
        return go;
    }

    public override string ToString() => $"{Name}#{Id}";
}

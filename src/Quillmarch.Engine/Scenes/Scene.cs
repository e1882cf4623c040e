namespace Quillmarch.Engine.Core;

/// <summary>One loaded scene: a name and a build counter (each load of the same name is a new scene).</summary>
public sealed class Scene
{
    internal Scene(string name, int loadNumber)
    {
        Name = name;
        LoadNumber = loadNumber;
    }

    public string Name { get; }

    /// <summary>Counts loads across the run, so a test can tell two loads of "Game" apart.</summary>
    public int LoadNumber { get; }

    public override string ToString() => $"{Name} (load {LoadNumber})";
}

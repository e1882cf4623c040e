namespace Quillmarch.Engine.Rendering;

/// <summary>
/// Named sorting layers, drawn back to front in this order; within a layer, lower order first.
/// "UI" sits above everything in the arena (hp bars, names); the screen canvas draws after the world.
/// </summary>
public static class SortingLayers
{
    public static readonly IReadOnlyList<string> Names = ["Background", "Default", "Items", "Fighters", "Effects", "UI"];

    public static int IndexOf(string name)
    {
        for (int i = 0; i < Names.Count; i++)
            if (Names[i] == name) return i;
        throw new ArgumentException($"Unknown sorting layer '{name}' (known: {string.Join(", ", Names)}).", nameof(name));
    }
}

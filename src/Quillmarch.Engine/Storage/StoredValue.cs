namespace Quillmarch.Engine.Storage;

/// <summary>What a stored value is: the kinds a profile keeps, and a row of a file that reads as neither.</summary>
public enum StoredKind : byte { Int, Text, Unreadable }

/// <summary>
/// One value of a profile as a store keeps it in memory: an int or a text, without a box, so that a write (and
/// the transaction's memory of the value it replaced) allocates nothing.
/// </summary>
public readonly record struct StoredValue
{
    /// <summary>A file's row whose value is not of its kind: the key is there, and both reads answer their default.</summary>
    public static readonly StoredValue Unreadable = new(StoredKind.Unreadable, 0, null);

    private StoredValue(StoredKind kind, int number, string? text) => (Kind, Number, Text) = (kind, number, text);

    public StoredKind Kind { get; }

    /// <summary>The int; 0 unless <see cref="Kind"/> is <see cref="StoredKind.Int"/>.</summary>
    public int Number { get; }

    /// <summary>The text; null unless <see cref="Kind"/> is <see cref="StoredKind.Text"/>.</summary>
    public string? Text { get; }

    public static implicit operator StoredValue(int number) => new(StoredKind.Int, number, null);

    public static implicit operator StoredValue(string text) => new(StoredKind.Text, 0, text);

    public int IntOr(int defaultValue) => Kind == StoredKind.Int ? Number : defaultValue;

    public string TextOr(string defaultValue) => Text ?? defaultValue;
}

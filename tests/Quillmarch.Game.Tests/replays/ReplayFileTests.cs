/*
 * Writes one recorded match to bytes, spoils a copy in a single way per case and expects
 * ReplayFile.FromBytes to refuse it with the matching reason. Damage makes the spoiled copy.
 * Faults in the content pass through Sealed, which gives them a fitting checksum; otherwise the
 * checksum would be refused first and the check under test would not be reached. An undamaged file
 * must survive reading and writing byte for byte.
 */
using System.Security.Cryptography;
using System.Text;
using Quillmarch.Game.Tests.replays;

namespace Quillmarch.Game.Tests;

/// <summary>A replay file is outside input: whatever is wrong with one, it is refused with a reason, never played wrong.</summary>
public sealed class ReplayFileTests
{
    /// <summary>
    /// Playing a match is slow, so it is done once, on first use, and shared. The array must not be
    /// changed in place.
    /// </summary>
    private static readonly Lazy<byte[]> s_file = new(() => ReplayFile.ToBytes(new PlayedMatch().Replay!));

    public enum Fault { FlippedByte, CutShort, NotAReplay, OtherFormat, OtherGameVersion, ValueOutOfRange, UnknownStoredValue, EventAfterTheEnd, TooLarge }

    [Theory]
    [InlineData(Fault.FlippedByte, "This replay is damaged: its checksum does not match its content.")]
    [InlineData(Fault.CutShort, "This replay is damaged: ")]
    [InlineData(Fault.NotAReplay, "This file cannot be played: it is not a replay.")]
    [InlineData(Fault.OtherFormat, "This file cannot be played: it is written in replay format 2, and this version reads format 1.")]
    [InlineData(Fault.OtherGameVersion, "This replay was recorded with Quillmarch 0.1.0; this is ")]
    [InlineData(Fault.ValueOutOfRange, "This replay is damaged: line 13: '7' is not 0 or 1.")]
    [InlineData(Fault.UnknownStoredValue, "This replay is damaged: line ")]
    [InlineData(Fault.EventAfterTheEnd, "This replay is damaged: line ")]
    [InlineData(Fault.TooLarge, "This file cannot be played: it is larger than any replay (4 MB).")]
    public void A_damaged_file_or_one_of_another_version_is_refused_with_the_reason(Fault fault, string message)
    {
        byte[] bytes = Damage(s_file.Value, fault);

        var refused = Assert.Throws<ReplayRefusedException>(() => ReplayFile.FromBytes(bytes));

        // Only the beginning is compared, so a message ending in "line " leaves open the number,
        // which depends on the recording.
        Assert.StartsWith(message, refused.Message);
    }

    [Fact]
    public void A_file_read_back_is_the_replay_written()
    {
        var replay = ReplayFile.FromBytes(s_file.Value);

        // Comparing the bytes written again covers everything the format stores, without needing
        // equality on Replay.
        Assert.Equal(s_file.Value, ReplayFile.ToBytes(replay));
    }

    private static byte[] Damage(byte[] file, Fault fault)
    {
        // The text ends with the checksum line and a newline, so Split yields an empty last
        // element; ^2 drops that and the checksum.
        var lines = Encoding.UTF8.GetString(file).Split('\n')[..^2].ToList();
        switch (fault)
        {
            case Fault.FlippedByte:
                var flipped = (byte[])file.Clone();
                // Turns over a single bit in the middle, on a clone so that the shared file stays
                // whole.
                flipped[file.Length / 2] ^= 0x04;
                return flipped;
            case Fault.CutShort: return file[..(file.Length * 2 / 3)];
            case Fault.NotAReplay: return Encoding.UTF8.GetBytes("<html>a page saved by a browser</html>\n");
            case Fault.OtherFormat: lines[0] = "quillmarch replay 2"; break;
            case Fault.OtherGameVersion: lines[1] = "game 0.1.0"; break;
            case Fault.ValueOutOfRange: lines[lines.FindIndex(l => l.StartsWith("autoplay ", StringComparison.Ordinal))] = "autoplay 7"; break;
            // Goes in ahead of the first "input" line.
            case Fault.UnknownStoredValue: lines.Insert(lines.FindIndex(l => l.StartsWith("input ", StringComparison.Ordinal)), "profile int LastSpin 3"); break;
            case Fault.EventAfterTheEnd: lines.Add("@99999 button Jump 1"); break;
            // One byte more than the limit allows.
            case Fault.TooLarge: return new byte[ReplayFile.MaxBytes + 1];
        }
        return Sealed(lines);
    }

    /// <summary>The lines with a checksum that matches them, as a careful editor would leave them.</summary>
    private static byte[] Sealed(List<string> lines)
    {
        // The hash covers the lines with their last newline, but not the checksum line itself.
        var body = Encoding.UTF8.GetBytes(string.Join('\n', lines) + "\n");
        return [.. body, .. Encoding.UTF8.GetBytes($"checksum {Convert.ToHexStringLower(SHA256.HashData(body))}\n")];
    }
}

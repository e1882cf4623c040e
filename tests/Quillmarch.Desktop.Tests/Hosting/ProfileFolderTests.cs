using Quillmarch.Desktop.Hosting;

namespace Quillmarch.Desktop.Tests.Hosting;

public sealed class ProfileFolderTests
{
    [Theory]
    [InlineData("/data/override", "/xdg", true, "/data/override")]
    [InlineData(null, "/xdg/data", true, "/xdg/data/Quillmarch")]
    [InlineData(null, "", true, "/home/ann/.local/share/Quillmarch")]
    [InlineData(null, null, true, "/home/ann/.local/share/Quillmarch")]
    [InlineData(null, "relative/data", true, "/home/ann/.local/share/Quillmarch")]
    [InlineData(null, "/xdg/data", false, "/appdata/local/Quillmarch")]
    public void The_profile_follows_the_override_then_the_platform_rule(string? overrideDir, string? xdg, bool followsXdg, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = "/home/ann" };

        string root = ProfileFolder.Resolve(overrideDir, name => env.GetValueOrDefault(name), followsXdg,
            folder => folder == Environment.SpecialFolder.LocalApplicationData ? "/appdata/local" : "/unexpected");

        Assert.Equal(Path.GetFullPath(expected), root);
    }

    [Fact]
    public void A_relative_override_is_taken_from_the_working_folder()
    {
        Assert.Equal(Path.GetFullPath("my-profile"), ProfileFolder.Resolve("my-profile", _ => null, true, _ => "/unused"));
    }

    [Fact]
    public void A_second_game_on_the_same_profile_is_refused_until_the_first_one_ends()
    {
        var profile = new ProfileFolder(Path.Combine(Path.GetTempPath(), "qm-profile-" + Guid.NewGuid().ToString("N")));
        try
        {
            profile.Prepare();
            Assert.True(Directory.Exists(profile.CacheFolder));

            var first = ProfileLock.Take(profile.LockPath);
            Assert.NotNull(first);
            Assert.Null(ProfileLock.Take(profile.LockPath));

            first.Dispose();
            using var next = ProfileLock.Take(profile.LockPath);
            Assert.NotNull(next);
        }
        finally
        {
            Directory.Delete(profile.Root, recursive: true);
        }
    }
}

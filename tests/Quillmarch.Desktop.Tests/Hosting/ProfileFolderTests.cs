/*
 * Checks where ProfileFolder puts the profile and its cache, and that ProfileLock lets one holder
 * at a time use a profile. The folder rules are tested with made-up environment variables and
 * system folders, so the results do not depend on the machine; the lock test works on a real
 * temporary folder.
 */
using Quillmarch.Desktop.Hosting;

namespace Quillmarch.Desktop.Tests.Hosting;

public sealed class ProfileFolderTests
{
    /// <summary>
    /// An override wins and holds the cache inside it. Otherwise only the Xdg convention reads the
    /// XDG variables, and an empty or relative value there counts as unset and falls back to the
    /// home folder.
    /// </summary>
    [Theory]
    [InlineData("/data/override", "/xdg", "/xdgc", FolderConvention.Xdg, "/data/override", "/data/override/cache")]
    [InlineData("/data/override", null, null, FolderConvention.MacOS, "/data/override", "/data/override/cache")]
    [InlineData(null, "/xdg/data", "/xdg/cache", FolderConvention.Xdg, "/xdg/data/Quillmarch", "/xdg/cache/Quillmarch")]
    [InlineData(null, "", "", FolderConvention.Xdg, "/home/ann/.local/share/Quillmarch", "/home/ann/.cache/Quillmarch")]
    [InlineData(null, null, null, FolderConvention.Xdg, "/home/ann/.local/share/Quillmarch", "/home/ann/.cache/Quillmarch")]
    [InlineData(null, "relative/data", "relative/cache", FolderConvention.Xdg, "/home/ann/.local/share/Quillmarch", "/home/ann/.cache/Quillmarch")]
    [InlineData(null, "/xdg/data", "/xdg/cache", FolderConvention.MacOS, "/appdata/local/Quillmarch", "/home/ann/Library/Caches/Quillmarch")]
    [InlineData(null, "/xdg/data", "/xdg/cache", FolderConvention.Windows, "/appdata/local/Quillmarch", "/appdata/local/Quillmarch/cache")]
    public void The_profile_and_cache_follow_the_override_then_the_platform_rule(string? overrideDir, string? xdgData, string? xdgCache,
        FolderConvention convention, string root, string cache)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdgData, ["XDG_CACHE_HOME"] = xdgCache, ["HOME"] = "/home/ann" };

        // Asking for any other special folder would put "/unexpected" into the path and fail the
        // comparison.
        var profile = ProfileFolder.Resolve(overrideDir, name => env.GetValueOrDefault(name), convention,
            folder => folder == Environment.SpecialFolder.LocalApplicationData ? "/appdata/local" : "/unexpected");

        // GetFullPath on both sides lets the same rows pass on Windows, where it adds a drive and
        // turns the slashes.
        Assert.Equal((Path.GetFullPath(root), Path.GetFullPath(cache)), (profile.Root, profile.CacheFolder));
    }

    [Fact]
    public void A_relative_override_is_taken_from_the_working_folder()
    {
        Assert.Equal(Path.GetFullPath("my-profile"), ProfileFolder.Resolve("my-profile", _ => null, FolderConvention.Xdg, _ => "/unused").Root);
    }

    [Fact]
    public void A_second_game_on_the_same_profile_is_refused_until_the_first_one_ends()
    {
        var profile = new ProfileFolder(Path.Combine(Path.GetTempPath(), "qm-profile-" + Guid.NewGuid().ToString("N")));
        try
        {
            profile.Prepare();
            Assert.True(Directory.Exists(profile.Root));

            var first = ProfileLock.Take(profile.LockPath);
            Assert.NotNull(first);
            // A lock already held is answered with null, not with an exception.
            Assert.Null(ProfileLock.Take(profile.LockPath));

            first.Dispose();
            using var next = ProfileLock.Take(profile.LockPath);
            Assert.NotNull(next);
        }
        finally
        {
            // The second lock belongs to the try block, so it is released before the folder is
            // deleted; an open lock file could block that on Windows.
            Directory.Delete(profile.Root, recursive: true);
        }
    }
}

// RigGen: writes the game's rigs to content/skeletons (committed, deterministic output), spells the
// banner words of the ready animation and the game's name as SVG paths, and renders contact sheets of posed rigs to look at.
using System.Globalization;
using RigGen;
using RigGen.Fighter;
using RigGen.Props;

// The root is looked up before the command is read, so even a mistyped command needs a working
// directory inside the repository; outside it Root throws before the usage text can be printed.
var root = Repo.Root();
// The value of the chosen arm becomes the exit code. No arguments and the single word write do the
// same; write with anything after it matches no arm and gets the usage text.
return args switch
{
    [] or ["write"] => Write(root),
    ["text-art"] => TextArt.Write(Path.Combine(root, "content", "art")),
    ["preview", var output, var rig, var anims, .. var rest] => Preview.Run(root, output, rig, anims.Split(','), Options.Parse(rest)),
    ["skins", var output, .. var rest] => Preview.Skins(root, output, Options.Parse(rest)),
    ["hats", var output, .. var rest] => Preview.Hats(root, output, Options.Parse(rest)),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("""
        usage: RigGen [write]                      write content/skeletons/*.json
               RigGen text-art                     write the banner words and the logo as SVG paths (content/art/fx, ui)
               RigGen preview <out.png> <rig> <anim[,anim...]> [--skin S] [--frames N] [--hat NN] [--zoom Z] [--at t1,t2...] [--centre] [--art DIR]
               RigGen skins <out.png> [--anim A] [--time T] [--zoom Z] [--art DIR]
               RigGen hats <out.png> [--skin S] [--anim A] [--time T] [--zoom Z] [--art DIR]
        """);
    return 2;
}

// Overwrites one file per rig, named after the rig, so rig names have to be unique and valid as
// file names. A rig taken out of Rigs.All leaves its old file behind in the folder.
static int Write(string root)
{
    var dir = Path.Combine(root, "content", "skeletons");
    Directory.CreateDirectory(dir);
    foreach (var rig in Rigs.All())
    {
        var path = Path.Combine(dir, rig.Name + ".json");
        File.WriteAllText(path, RigWriter.Write(rig));
        Console.WriteLine($"{Path.GetRelativePath(root, path)}: {rig.Bones.Count} bones, {rig.Slots.Count} slots, {rig.Skins.Count} skins, {rig.Animations.Count} animations");
    }
    return 0;
}

namespace RigGen
{
    internal static class Rigs
    {
        public static IEnumerable<Rig> All() => [Fighter(), HatRig.Build(), EffectRigs.Projectile(), EffectRigs.HitEffect(), EffectRigs.Ready()];

        public static Rig Fighter()
        {
            var rig = FighterRig.Build();
            FighterSkins.Add(rig);
            foreach (var (name, baseName, look) in FighterAnimations.All()) FighterMotions.Build(rig, name, baseName, look);
            return rig;
        }
    }

    internal static class Repo
    {
        /// <summary>The folder holding Quillmarch.slnx, found from the working directory upwards.</summary>
        public static string Root()
        {
            // Climbs one parent at a time; Parent is null at the top of the file system, which
            // ends the loop and leads to the exception.
            for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Quillmarch.slnx"))) return dir.FullName;
            throw new InvalidOperationException("Run RigGen inside the repository (no Quillmarch.slnx found upwards).");
        }
    }

    internal sealed record Options(string? Skin, int Frames, string? Hat, string? Anim, float Time, float Zoom, float[]? At, bool Centre, List<string> ArtDirs)
    {
        public static Options Parse(string[] args)
        {
            // Takes the word after the first match. A name that is missing, or is the last word,
            // gives null, so the defaults below apply: 8 frames, time 0, zoom 1.
            string? Value(string name) { int i = Array.IndexOf(args, name); return i >= 0 && i + 1 < args.Length ? args[i + 1] : null; }
            var art = new List<string>();
            for (int i = 0; i + 1 < args.Length; i++)
                if (args[i] == "--art") art.Add(args[i + 1]);
            // Numbers are read with the invariant culture, so 0.5 means one half on every machine;
            // text that is no number throws a FormatException. With --at 0,0.25 At becomes [0,
            // 0.25], and without it At stays null rather than empty.
            return new Options(Value("--skin"), int.Parse(Value("--frames") ?? "8", CultureInfo.InvariantCulture), Value("--hat"), Value("--anim"),
                float.Parse(Value("--time") ?? "0", CultureInfo.InvariantCulture), float.Parse(Value("--zoom") ?? "1", CultureInfo.InvariantCulture),
                Value("--at")?.Split(',').Select(t => float.Parse(t, CultureInfo.InvariantCulture)).ToArray(), args.Contains("--centre"), art);
        }
    }
}

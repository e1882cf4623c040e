using Quillmarch.Game;

// replaygen write — records the test replays again, into the game tests' replays/recorded folder. Run it when a
// rule changed on purpose and a test replay no longer ends as recorded (the test names the file).
if (args is not ["write"])
{
    Console.Error.WriteLine("usage: replaygen write");
    return 2;
}
string folder = Path.Combine(FindRoot(), "tests", "Quillmarch.Game.Tests", "replays", "recorded");
Directory.CreateDirectory(folder);
foreach (var old in Directory.GetFiles(folder, "*" + ReplayFile.Extension)) File.Delete(old);
// Each: the file's name, the simulator's seed and how many matches it plays (the first is the tutorial); the
// last is kept. Adverts always fill and run to their end, so a match whose fighter touches the rewarded weapon
// watches one.
(string Name, int Seed, int Matches)[] recorded = [("seed1-tutorial", 1, 1), ("seed1-second", 1, 2), ("seed7-fourth", 7, 4)];
var adverts = ServiceSettings.Headless with { Fill = 1 };
foreach (var (name, seed, matches) in recorded)
{
    var replays = new List<Replay>();
    var simulator = new MatchSimulator(seed, services: adverts);
    simulator.Run.ReplayFinished += replays.Add;
    for (int i = 0; i < matches; i++) simulator.PlayMatch();
    // The last match's recording ends when the scene is left.
    simulator.LoadMatch();
    var replay = replays[^1];
    string path = Path.Combine(folder, name + ReplayFile.Extension);
    ReplayFile.Write(replay, path);
    Console.WriteLine($"{path}: {replay.Info.Map}, {replay.Info.Outcome}");
}
return 0;

static string FindRoot()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Quillmarch.slnx"))) return dir.FullName;
    throw new DirectoryNotFoundException("Quillmarch.slnx not found above " + AppContext.BaseDirectory);
}

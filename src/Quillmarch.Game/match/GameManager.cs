using System.Numerics;
using Quillmarch.Engine.Content;
using Quillmarch.Engine.Core;

namespace Quillmarch.Game;

/// <summary>
/// Runs one match: creates the four fighters with their colours, names and flags, holds the fighters still
/// in play and the match state every fighter consults, and ends the match when at most one fighter is left.
/// The match folder owns the match manager (this class; its items in GameManager.Items.cs), the items, the
/// computer brain, the maps and the camera.
/// Rules:
/// - The manager talks to the screens only over the bus: it hears deaths, falls off the screen, the start and
///   the end of the clock, and posts <see cref="EventID.EndGameByWin"/> once.
/// - <see cref="IsPlaying"/> stays true after the end, so fighters keep animating and landing.
/// - The time scale is applied every frame, overriding other changes by the next frame.
/// </summary>
public sealed partial class GameManager : Component
{
    /// <summary>Columns around the map's centre the player prefers to start in.</summary>
    private const int PlayerSpawnHalfWidth = 4;
    private const float SpawnHeight = 2f;
    private static readonly SkinColor[] s_colours = [SkinColor.Blue, SkinColor.Purple, SkinColor.Red, SkinColor.Yellow];
    private static readonly string[] s_colourNames = ["Blue", "Purple", "Red", "Yellow"];

    public static GameManager? instance;

    /// <summary>True: the manager creates the fighters; false: it adopts those placed in the scene.</summary>
    public bool fullCharacter = true;
    /// <summary>While set, fighters ignore every damage but the die layer's.</summary>
    public bool fakeDamage = true;
    public float timeScale = 0.2f;
    /// <summary>Tuning switch: the player's fighter takes no damage but the die layer's; every fighter has 40 hit points.</summary>
    public bool playerNoDamage;
    public Template? playerPf;
    public Template? enemyPf;
    public List<CharacterInfo> characterInfoes = new();
    public GameState gameState;
    public int gameCoin;
    /// <summary>Avatar sprite of each colour in this match.</summary>
    public Dictionary<SkinColor, string> skinAvatarSprites = new(4);

    private List<Character> _characters = null!;
    private readonly List<Prebuilt> _builtAhead = new(4);
    // Buffers made with the scene: the match's first frame finds and places the fighters without allocating.
    private readonly List<CharacterInfo> _profiles = new(4);
    private readonly List<int> _columns = new(64);
    private readonly List<Character> _sceneFighters = new(4);

    /// <summary>The fighters still in play, in creation order (the player's last).</summary>
    public IReadOnlyList<Character> characters => _characters;

    /// <summary>True once the match has started, and still after it ended.</summary>
    public bool IsPlaying => gameState is GameState.Playing or GameState.End;

    /// <summary>The one fighter still alive; none when more or none are left (the clock ended the match, or all fell).</summary>
    public Character? Winner()
    {
        Character? winner = null;
        int alive = 0;
        foreach (var c in _characters)
        {
            if (!c.IsLive()) continue;
            alive++;
            winner = c;
        }
        return alive == 1 ? winner : null;
    }

    protected override void Awake()
    {
        instance = this;
        _characters = new List<Character>(4);
        this.RegisterListener(EventID.CharacterDied, CharacterDieEvent);
        this.RegisterListener(EventID.CharacterOutScreen, CharacterOutScreenEvent);
        this.RegisterListener(EventID.StartGame, StartGameEvent);
        this.RegisterListener(EventID.EndGameByEndTime, EndGameByEndTimeEvent);
        BuildFightersAhead();
        (_dropsAhead, _firstItemAhead) = (GenItems(), GenRewardItemIE());
    }

    /// <summary>
    /// The fighters' objects are built with the scene, so the match's first frame only places them: the build draws
    /// no random number and a placed object wakes, registers and enters the world exactly as a fresh one would.
    /// </summary>
    private void BuildFightersAhead()
    {
        if (!fullCharacter || enemyPf is null || playerPf is null) return;
        for (int i = 0; i < 3; i++) _builtAhead.Add(enemyPf.Prebuild(Runtime));
        _builtAhead.Add(playerPf.Prebuild(Runtime));
    }

    protected override void Start()
    {
        if (!fullCharacter)
        {
            RunCoroutine(AdoptSceneFighters());
            return;
        }
        foreach (var c in SceneFighters()) c.GameObject.SetActive(false);
        GenCharacters();
    }

    protected override void Update() => Runtime.Time.TimeScale = timeScale;

    private IEnumerator<object?> AdoptSceneFighters()
    {
        yield return new Engine.Sequences.WaitForSeconds(0.5f);
        _characters.Clear();
        _characters.AddRange(SceneFighters());
        gameState = GameState.Playing;
    }

    private List<Character> SceneFighters()
    {
        _sceneFighters.Clear();
        Runtime.Scenes.FindAll(_sceneFighters);
        return _sceneFighters;
    }

    public void GenCharacters()
    {
        _characters.Clear();
        string playerSkin = SkinUtils.GetCurrentPlayerSkinName();
        var playerColour = SkinUtils.GetCurrentPlayerColor();
        string playerName = PlayerDefaultName(playerSkin, playerColour);
        DrawComputerNames();
        DrawFlags();

        var spawns = Map.instance!.maxPos;
        var profiles = _profiles;
        profiles.Clear();
        foreach (var info in characterInfoes)
            if (info.skinName != playerColour) profiles.Add(info);
        for (int i = 0; i < 3; i++)
        {
            var info = profiles[Runtime.Random.Range(0, profiles.Count)];
            int column = RandomKey(spawns, playerColumns: false);
            var spawn = spawns[column];
            spawns.Remove(column);
            var enemy = Spawn(enemyPf!, spawn);
            string colour = EnumNames<SkinColor>.Of(info.skinName);
            enemy.InitInfo(colour, info.charName, true);
            profiles.Remove(info);
            skinAvatarSprites[info.skinName] = SkinUtils.GetAvatar(colour);
        }

        var player = Spawn(playerPf!, spawns[RandomKey(spawns, playerColumns: true)]);
        player.InitInfo(playerSkin, playerName, true);
        skinAvatarSprites[playerColour] = SkinUtils.GetAvatar(playerSkin);
        GenFirstItem();
        PickEnemyNearestPlayer();
    }

    private Character Spawn(Template template, Vector2 spawn)
    {
        var at = new Vector2(spawn.X, spawn.Y + SpawnHeight);
        int ahead = _builtAhead.Count - 1;
        while (ahead >= 0 && _builtAhead[ahead].Template != template) ahead--;
        GameObject go;
        if (ahead < 0) go = Runtime.Instantiate(template, at);
        else
        {
            go = _builtAhead[ahead].Place(at);
            _builtAhead.RemoveAt(ahead);
        }
        var fighter = go.GetComponent<Character>()!;
        _characters.Add(fighter);
        return fighter;
    }

    /// <summary>A uniformly random column; for the player one near the centre when any is left.</summary>
    private int RandomKey(Dictionary<int, Vector2> spawns, bool playerColumns)
    {
        var columns = _columns;
        columns.Clear();
        // By the pairs: a dictionary's first Keys makes its key collection.
        foreach (var (column, _) in spawns)
            if (!playerColumns || (column >= -PlayerSpawnHalfWidth && column <= PlayerSpawnHalfWidth)) columns.Add(column);
        if (columns.Count == 0)
            foreach (var (column, _) in spawns) columns.Add(column);
        return columns[Runtime.Random.Range(0, columns.Count)];
    }

    /// <summary>The stored name (under the name rule), else the colour profile's name for a plain colour, else the skin's own name.</summary>
    public string PlayerDefaultName(string skin, SkinColor colour)
    {
        string stored = PlayerName.Stored();
        if (stored.Length > 0) return stored;
        if (!SkinUtils.SkinIsColor()) return SkinData.GetSkinByName(skin)?.name ?? "";
        foreach (var info in characterInfoes)
            if (info.skinName == colour) return info.charName;
        return "";
    }

    /// <summary>The fighters' names: the "names" resource, comma-separated; one per colour is drawn, so it needs at least <see cref="NamesNeeded"/>.</summary>
    public static List<string> ReadNames(ContentStore content)
    {
        var names = new List<string>();
        foreach (var name in content.ReadText("names", ".txt").Split(','))
        {
            // An editor's final newline must not end up in the last name.
            var trimmed = name.Trim();
            if (trimmed.Length > 0) names.Add(trimmed);
        }
        return names;
    }

    public static int NamesNeeded => s_colours.Length;

    /// <summary>Once per menu visit: four distinct names from the "names" resource, one per colour.</summary>
    private void DrawComputerNames()
    {
        if (Config.CharNames.Count > 0) return;
        var names = ReadNames(Runtime.Content);
        foreach (var colour in s_colours)
        {
            int i = Runtime.Random.Range(0, names.Count);
            Config.CharNames[colour.ToString()] = names[i];
            names.RemoveAt(i);
        }
    }

    /// <summary>Once per menu visit: four distinct country flags, none of them the player's or a colour flag.</summary>
    private void DrawFlags()
    {
        if (Config.FlagSprites.Count > 0) return;
        string playerFlag = Profile.PlayerFlagName;
        var flags = new List<string>(Config.NameFlagSprirePair.Count);
        foreach (var (name, sprite) in Config.NameFlagSprirePair)
        {
            if (name == playerFlag || Array.IndexOf(s_colourNames, name) >= 0) continue;
            flags.Add(sprite);
        }
        foreach (var colour in s_colours)
        {
            int i = Runtime.Random.Range(0, flags.Count);
            Config.FlagSprites[colour.ToString()] = flags[i];
            flags.RemoveAt(i);
        }
    }

    /// <summary>Marks the computer fighter standing nearest the player (by x) as the player's hunter.</summary>
    public void PickEnemyNearestPlayer()
    {
        if (Player.instance is not { } player || !player.IsLive()) return;
        float px = player.Transform.Position.X;
        Enemy? nearest = null;
        float best = float.MaxValue;
        foreach (var c in _characters)
        {
            if (c is not Enemy enemy) continue;
            float d = MathF.Abs(enemy.Transform.Position.X - px);
            if (d < best)
            {
                best = d;
                nearest = enemy;
            }
        }
        if (nearest is not null) nearest.followPlayer = true;
    }

    private void StartGameEvent(Component sender, object? param)
    {
        gameState = GameState.Playing;
        RunCoroutine(TakeAhead(ref _dropsAhead) ?? GenItems());
    }

    private void EndGameByEndTimeEvent(Component sender, object? param)
    {
        fakeDamage = true;
        gameState = GameState.End;
    }

    private void CharacterDieEvent(Component sender, object? param)
    {
        var dead = (Character)param!;
        _characters.Remove(dead);
        if (gameState == GameState.End) return;
        if (dead.entityType == EntityType.Player) Player.instance = null;
        else PickEnemyNearestPlayer();
        if (_characters.Count <= 1) GameOver();
    }

    private void CharacterOutScreenEvent(Component sender, object? param) => ((Character)param!).GameObject.Destroy();

    public void GameOver()
    {
        fakeDamage = true;
        gameState = GameState.End;
        this.PostEvent(EventID.EndGameByWin);
    }
}

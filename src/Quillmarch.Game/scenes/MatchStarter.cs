using Quillmarch.Engine.Core;

namespace Quillmarch.Game;

/// <summary>
/// Starts the match once every fighter has landed (or after a few seconds at most), standing in for the
/// HUD's ready countdown until the HUD is part of the scene. Posts <see cref="EventID.StartGame"/> once.
/// </summary>
public sealed class MatchStarter : Component
{
    public float maxWait = 3f;
    private float _waited;
    private bool _posted;

    protected override void Update()
    {
        if (_posted || GameManager.instance is not { gameState: GameState.None } manager || manager.characters.Count == 0) return;
        _waited += Runtime.Time.DeltaTime;
        if (_waited < maxWait && !AllLanded(manager)) return;
        _posted = true;
        this.PostEvent(EventID.StartGame);
    }

    private static bool AllLanded(GameManager manager)
    {
        var fighters = manager.characters;
        for (int i = 0; i < fighters.Count; i++)
            if (!fighters[i].IsOnGround()) return false;
        return true;
    }
}

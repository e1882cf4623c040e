using Quillmarch.Engine.Core;

namespace Quillmarch.Game;

/// <summary>
/// The composition root of a run: every object that serves the whole run is made here, once, by whichever
/// scene is built first: the splash in a window run, "Menu" or "Game" when a test, --scene or the simulator
/// starts there. So every scene finds the same bus, pool (warmed up for the match and the menu), game data,
/// audio manager, save notice, flag table and services (<see cref="ServiceManagers"/>), however the run began.
/// Rule: each object is made only when the run has no live one, so calling this from every scene builder is safe.
/// </summary>
public static class RunWideObjects
{
    public static void Ensure(Runtime runtime)
    {
        FlagCatalogue.FillIfEmpty(runtime.Content);
        if (SaveNotice.instance is not { IsDestroyed: false }) SaveNotice.Create(runtime);
        if (EventDispatcher.Instance is not { IsDestroyed: false })
            runtime.CreateObject("EventDispatcher").AddComponent<EventDispatcher>();
        if (ObjectPool.Instance is not { IsDestroyed: false }) CreatePool(runtime);
        if (GameData.instance is not { IsDestroyed: false })
            runtime.CreateObject("GameData").AddComponent<GameData>();
        if (AudioManager.instance is not { IsDestroyed: false }) AudioManager.Create(runtime);
        ServiceManagers.EnsureCreated(runtime);
    }

    /// <summary>Warm-up: a match's hit effects, items and shots, and an entry for every country of the menu's flag list.</summary>
    private static void CreatePool(Runtime runtime)
    {
        var pool = runtime.CreateObject("ObjectPool").AddComponent<ObjectPool>();
        pool.hitEffectPf = GameScene.HitEffectTemplate;
        pool.prefAmounts.Add(new PrefAmount { pref = GameScene.HitEffectTemplate, amount = GameScene.HitEffectsWarm });
        pool.prefAmounts.Add(new PrefAmount { pref = GameScene.ItemTemplate, amount = GameScene.ItemsWarm });
        pool.prefAmounts.Add(new PrefAmount { pref = GameScene.BulletTemplate, amount = GameScene.BulletsWarm });
        pool.prefAmounts.Add(new PrefAmount { pref = FlagItemView.Template, amount = FlagCatalogue.CountryCount() });
    }
}

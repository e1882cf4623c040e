namespace Quillmarch.Game;

/// <summary>The social network SDK: initialised once, then told that the app was activated.</summary>
public interface ISocialKit
{
    bool IsInitialized { get; }
    bool IsLoggedIn { get; }
    /// <summary>Starts initialising; <paramref name="onComplete"/> runs on the main thread when it has finished, well or not.</summary>
    void Init(Action onComplete);
    void ActivateApp();
}

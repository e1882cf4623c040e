using Quillmarch.Engine.Core;
using Quillmarch.Engine.Sequences;

namespace Quillmarch.Game;

/// <summary>
/// Part of the splash: loads the app-open advert at launch and tries to show it, every 0.2 s of game time for two
/// seconds; an advert that loads later is not shown at launch. Showing one at a return from the background is
/// switched off in every build (<see cref="Config.showSplashAdWhenResume"/>), so that rule is not built.
/// </summary>
public sealed class AppOpenAdLauncher : Component
{
    public const float PollSeconds = 0.2f;
    public const int Polls = 10;

    public bool firstCheck = true;

    private static readonly WaitForSeconds s_poll = new(PollSeconds);

    protected override void Start()
    {
        AppOpenAdManager.Instance.LoadAd();
        if (Config.OpenAdFirstShow && firstCheck && !Config.fullUnlock) StartCoroutine(CheckShow());
    }

    private IEnumerator<object?> CheckShow()
    {
        for (int poll = 0; poll < Polls && Config.OpenAdFirstShow; poll++)
        {
            yield return s_poll;
            if (Config.OpenAdFirstShow && AppOpenAdManager.Instance.ShowAdIfAvailable())
            {
                Config.OpenAdFirstShow = false;
                Config.OpenAdStart = Runtime.Clock.Now;
                yield break;
            }
        }
    }
}

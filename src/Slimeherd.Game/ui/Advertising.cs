using System.Globalization;
using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.UI;

namespace Slimeherd.Game;

/// <summary>
/// The game's advertising: house ads of its own, drawn by the game on top canvases. A banner strip
/// along the bottom of the screen, an interstitial card with a close button, and a rewarded video
/// that counts down in real time and reports (completed, advertiser) once: completed when the
/// countdown ran out, not completed when it was skipped. A singleton that survives scene loads.
/// Escape skips a playing video and closes the sponsor card.
/// </summary>
public sealed class Advertising : Behaviour, IEscapePanel
{
    public const string Advertiser = "House";

    /// <summary>Seconds a rewarded video runs before it counts as watched.</summary>
    public float videoSeconds = 5f;

    public SceneObject? banner;
    public SceneObject? interstitial;
    public SceneObject? video;
    public UIText? countdownText;
    public Transform? countdownBar;

    private bool initialized;
    private Action<bool, string>? videoDone;
    private float videoLeft;

    public static Advertising? Instance => Runtime.Current?.Services.Get<Advertising>();

    public bool IsInitialized => initialized;

    public bool IsBannerShown => banner is { ActiveSelf: true };

    public bool IsInterstitialShown => interstitial is { ActiveSelf: true };

    public bool IsVideoShown => videoDone != null;

    public bool TakesEscape => IsVideoShown || IsInterstitialShown;

    public int EscapeOrder => MenuKeys.OrderOf(IsVideoShown ? video : interstitial);

    public override void Awake()
    {
        if (!Runtime.Services.Register(this)) return;
        KeepAlive();
        MenuKeys.Listen(Runtime, this);
        banner?.SetActive(false);
        interstitial?.SetActive(false);
        video?.SetActive(false);
    }

    public override void OnDestroy()
    {
        Runtime.Services.Unregister(this);
        MenuKeys.StopListening(Runtime, this);
    }

    public void Initialize()
    {
        if (initialized) return;
        initialized = true;
        Log.Info("advertising ready (house ads)");
    }

    /// <summary>The banner strip across the bottom of the screen, as wide as the screen.</summary>
    public void ShowBanner()
    {
        Initialize();
        banner?.SetActive(true);
    }

    public void HideBanner() => banner?.SetActive(false);

    public void ShowInterstitial()
    {
        Initialize();
        interstitial?.SetActive(true);
    }

    /// <summary>The interstitial's close button.</summary>
    public void CloseInterstitial() => interstitial?.SetActive(false);

    /// <summary>
    /// Plays a rewarded video and later calls <paramref name="done"/> once with (completed, advertiser).
    /// While a video is already playing a second request is turned down at once as not completed.
    /// </summary>
    public void ShowRewardedVideo(Action<bool, string> done)
    {
        Initialize();
        if (videoDone != null)
        {
            Log.Warn("a rewarded video is already playing; the new request is turned down");
            Report(done, false);
            return;
        }
        videoDone = done;
        videoLeft = MathF.Max(0f, videoSeconds);
        video?.SetActive(true);
        ShowCountdown();
    }

    /// <summary>The video's skip button: the video ends now, not completed.</summary>
    public void SkipVideo() => FinishVideo(false);

    public override void Update()
    {
        if (MenuKeys.EscapePressedFor(Runtime, this))
        {
            if (IsVideoShown) SkipVideo();
            else CloseInterstitial();
            return;
        }
        if (videoDone == null) return;
        // Real time: the video plays on while the game is paused or slowed.
        videoLeft -= Time.UnscaledDeltaTime;
        ShowCountdown();
        if (videoLeft <= 0f) FinishVideo(true);
    }

    private void ShowCountdown()
    {
        int seconds = (int)MathF.Ceiling(MathF.Max(0f, videoLeft));
        if (countdownText != null) countdownText.Text = "Reward in " + seconds.ToString(CultureInfo.InvariantCulture);
        if (countdownBar != null)
        {
            float watched = videoSeconds > 0f ? 1f - videoLeft / videoSeconds : 1f;
            countdownBar.LocalScale = new Vector3(GameMath.Clamp01(watched), 1f, 1f);
        }
    }

    private void FinishVideo(bool completed)
    {
        var done = videoDone;
        if (done == null) return;
        videoDone = null;
        video?.SetActive(false);
        Report(done, completed);
    }

    private void Report(Action<bool, string> done, bool completed)
    {
        try
        {
            done(completed, Advertiser);
        }
        catch (Exception e)
        {
            Log.Error($"the rewarded video's listener failed: {e}");
        }
    }
}

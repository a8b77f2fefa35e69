/*
 * Builds the advertising service and its three views in code, at most once while the service stays
 * registered. Ensure returns the live Advertising if the runtime's services hold one; otherwise it
 * makes a root object, hangs a canvas for each view under it and stores those canvases' objects in
 * the new component. The interstitial and video builders also take the component, because their
 * buttons call its methods. Nothing here hides a finished view, so showing and hiding are left to
 * other code.
 */
using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;
using Slimeherd.Engine.UI;
using Slimeherd.Game.Content;

namespace Slimeherd.Game.Scenes;

/// <summary>The advertising service with its banner strip, interstitial card and rewarded video, on top canvases kept across scenes.</summary>
public static class AdvertisingBuilder
{
    /// <summary>
    /// Sorting orders run banner 800, interstitial 900, video 901, above the hold-to-quit overlay's
    /// 750 and the message line's 550.
    /// </summary>
    public const int BannerOrder = 800;
    public const int OverlayOrder = 900;
    public const float BannerHeight = 96f;

    public static Advertising Ensure(Runtime runtime)
    {
        if (runtime.Services.Get<Advertising>() is { } live) return live;
        // The scope stays open until the three views are assigned, so the component does not wake
        // with those fields still null.
        using (runtime.SuspendWake())
        {
            var root = runtime.CreateObject("Advertising");
            var ads = root.AddComponent<Advertising>();
            ads.banner = Banner(runtime, root.Transform);
            ads.interstitial = Interstitial(runtime, root.Transform, ads);
            ads.video = Video(runtime, root.Transform, ads);
            return ads;
        }
    }

    private static SceneObject Banner(Runtime runtime, Transform parent)
    {
        var canvas = UiKit.Canvas(runtime, "Banner", BannerOrder, parent);
        // An advertising strip has the size its network gives it, not the player's UI scale.
        canvas.FollowsUiScale = false;
        // The width of 0 counts from the anchors set next: spread from 0 to 1 they make the strip
        // as wide as the canvas, and the bottom pivot lets its 96 units rise from the lower edge.
        var strip = UiKit.Rect(runtime, canvas.Transform, "Strip", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, BannerHeight), new Vector2(0.5f, 0f));
        strip.AnchorMin = new Vector2(0f, 0f);
        strip.AnchorMax = new Vector2(1f, 0f);
        var image = strip.Object.AddComponent<UIImage>();
        image.Color = Palette.Ink;
        var tag = UiKit.Image(runtime, strip.Transform, "Tag", new Vector2(0f, 0.5f), new Vector2(70, 0), new Vector2(90, 52), Palette.Accent, 12f);
        UiKit.Label(runtime, tag.Transform, "Ad", "AD", 34, Palette.Ink);
        // The pitch takes the strip beside the tag, and writes smaller where a narrow canvas leaves it less.
        var pitch = UiKit.Label(runtime, strip.Transform, "Pitch", "Slimeherd Plus: every look, double the jelly!", 44, Palette.ScoreText);
        var pitchRect = pitch.GetComponent<RectTransform>()!;
        // The negative width is taken off the strip's own, 130 units at each end; the tag, centred
        // at 70 and 90 wide, ends at 115 and so stays clear of the text.
        pitchRect.SizeDelta = new Vector2(-260f, 0f);
        pitch.ShrinkToFit = true;
        return canvas.Object;
    }

    private static SceneObject Interstitial(Runtime runtime, Transform parent, Advertising ads)
    {
        var canvas = UiKit.Canvas(runtime, "Interstitial", OverlayOrder, parent);
        canvas.Modal = true;
        UiKit.Fill(runtime, canvas.Transform, "Shade", Palette.Shade);
        var card = UiKit.Panel(runtime, canvas.Transform, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1100, 700));
        UiKit.Text(runtime, card.Transform, "Sponsor", "A word from our sponsor", 40, new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(900, 60), Palette.Wall);
        UiKit.Text(runtime, card.Transform, "Headline", "The Great Jelly Fair!", 96, new Vector2(0.5f, 0.5f), new Vector2(0, 90), new Vector2(1000, 140), Palette.Ink);
        UiKit.Text(runtime, card.Transform, "Line", "Bounce, squish and wobble with friends.", 48, new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(1000, 80), Palette.Ink);
        var slime = UiKit.Image(runtime, card.Transform, "Slime", new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(180, 230), Color.White, 0f, LookArt.Look(4));
        slime.RaycastTarget = false;
        slime.Object.AddComponent<Pulsate>().speed = 6f;
        var close = UiKit.Button(runtime, card.Transform, "Close", "X", new Vector2(1f, 1f), new Vector2(-60, -60), new Vector2(100, 100), ads.CloseInterstitial, 56);
        // The rename replaces the name the button was built with, so a lookup by name has to use
        // the new one.
        close.Object.Name = "Close Ad";
        return canvas.Object;
    }

    private static SceneObject Video(Runtime runtime, Transform parent, Advertising ads)
    {
        // One above the interstitial, so the video covers it if both are showing.
        var canvas = UiKit.Canvas(runtime, "Rewarded Video", OverlayOrder + 1, parent);
        canvas.Modal = true;
        UiKit.Fill(runtime, canvas.Transform, "Screen", Palette.Background);
        var screen = UiKit.Screen(runtime, canvas.Transform, "Video Screen").Transform;
        UiKit.Text(runtime, screen, "Title", "Watch to earn a reward", 64, new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(1500, 100),
            Palette.ScoreText, TextAlignment.Center, outline: true);
        // The "video": a troupe of slimes hopping about.
        var stage = UiKit.Rect(runtime, screen, "Stage", new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(1200, 420));
        for (int i = 0; i < 5; i++)
        {
            // Anchors fall at 0.1, 0.3, 0.5, 0.7 and 0.9 of the 1200-wide stage, 240 units apart,
            // which leaves 60 between pictures 180 wide. The looks are 1, 5, 9, 13 and 17, so a
            // sixth slime would need both a new spacing and look 21.
            var star = UiKit.Image(runtime, stage.Transform, "Star " + i, new Vector2(0.1f + 0.2f * i, 0.5f), Vector2.Zero, new Vector2(180, 230),
                Color.White, 0f, LookArt.Look(1 + i * 4));
            star.RaycastTarget = false;
            var hop = star.Object.AddComponent<Pulsate>();
            // Speeds run from 5 to 9, so the slimes do not pulse in step.
            hop.speed = 5f + i;
            hop.amount = 0.12f;
        }
        var track = UiKit.Image(runtime, screen, "Countdown Track", new Vector2(0.5f, 0f), new Vector2(0, 250), new Vector2(1000, 36), Palette.Ink, 18f);
        var bar = UiKit.Fill(runtime, track.Transform, "Countdown Bar", Palette.Accent, 0f, 18f);
        // With the pivot on its left end and an x scale of 0, the bar starts empty and grows
        // rightwards as the scale nears 1; a centred pivot would spread it both ways.
        bar.GetComponent<RectTransform>()!.Pivot = new Vector2(0f, 0.5f);
        bar.Transform.LocalScale = new Vector3(0f, 1f, 1f);
        var countdown = UiKit.Text(runtime, screen, "Countdown", "Reward in 5", 60, new Vector2(0.5f, 0f), new Vector2(0, 330),
            new Vector2(900, 90), Palette.ScoreText, TextAlignment.Center, outline: true);
        var skip = UiKit.Button(runtime, screen, "Skip", "Skip", new Vector2(1f, 0f), new Vector2(-230, 120), new Vector2(320, 110), ads.SkipVideo);
        skip.Object.Name = "Skip Video";
        // Set here rather than in Ensure, but still inside its suspended wake.
        ads.countdownText = countdown;
        ads.countdownBar = bar.Transform;
        return canvas.Object;
    }
}

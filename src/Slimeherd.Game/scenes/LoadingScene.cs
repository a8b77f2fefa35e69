/*
 * Builds the screen shown while content is prepared, then hands the work to a ContentLoader
 * component. Build ensures the shared menu services, sets up the camera and lays out title, slime,
 * progress track and text. It then gives the loader the bar, the text and the name of the scene to
 * go to. AddContent registers the work as named steps, each a delegate, so the loader decides when
 * a step runs.
 */
using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;
using Slimeherd.Game.Content;

namespace Slimeherd.Game.Scenes;

/// <summary>The first scene: the title and a progress bar while the game's pictures and sounds are made, then on to "Start".</summary>
public static class LoadingScene
{
    public const string Name = "Loading";

    public static void Build(Runtime runtime)
    {
        MenuServices.Ensure(runtime);
        var camera = runtime.CreateObject("Main Camera");
        camera.Tag = Camera.MainTag;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>().BackgroundColor = Palette.Background;
        runtime.CreateObject("Loading Game").AddComponent<LoadingGame>();

        var canvas = UiKit.Canvas(runtime, "Loading Screen", 0);
        var t = UiKit.Screen(runtime, canvas.Transform, "Loading Screen Area").Transform;
        UiKit.Text(runtime, t, "Title", "Slimeherd", 200, new Vector2(0.5f, 0.5f), new Vector2(0, 220), new Vector2(1600, 260), Palette.Accent,
            TextAlignment.Center, outline: true);
        var slime = UiKit.Image(runtime, t, "Slime", new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(200, 257), Color.White, 0f,
            LookArt.Paint(LookStyle.All[0]));
        slime.Object.AddComponent<Pulsate>().speed = 6f;
        var track = UiKit.Image(runtime, t, "Progress Track", new Vector2(0.5f, 0.5f), new Vector2(0, -260), new Vector2(900, 48), Palette.Ink, 24f);
        var bar = UiKit.Fill(runtime, track.Transform, "Progress Bar", Palette.SlimeGreen, 6f, 18f);
        // With the pivot on the left edge, scaling x from 0 to 1 grows the bar rightwards from the
        // track's start; a centred pivot would grow it both ways. The x scale of 0 below makes it
        // start empty.
        bar.GetComponent<Engine.UI.RectTransform>()!.Pivot = new Vector2(0f, 0.5f);
        bar.Transform.LocalScale = new Vector3(0f, 1f, 1f);
        var text = UiKit.Text(runtime, t, "Progress", "Loading 0%", 56, new Vector2(0.5f, 0.5f), new Vector2(0, -340), new Vector2(900, 80),
            Palette.ScoreText, TextAlignment.Center, outline: true);

        var loader = runtime.CreateObject("Content Loader").AddComponent<ContentLoader>();
        loader.progressBar = bar.Transform;
        loader.progressText = text;
        loader.nextScene = StartScene.Name;
        AddContent(runtime, loader);
    }

    private static void AddContent(Runtime runtime, ContentLoader loader)
    {
        loader.Add("sounds", SoundBank.Prepare);
        loader.Add("arena pictures", () => ArenaArt.For(runtime));
        loader.Add("effect pictures", () => EffectArt.For(runtime));
        loader.Add("faces", () => FaceArt.For(runtime));
        loader.Add("monsters", () => MonsterArt.For(runtime));
        loader.Add("menu pictures", () => UiArt.For(runtime));
        for (int i = 0; i < LookStyle.All.Count; i++)
        {
            // Each delegate needs its own copy: a for loop has one shared i, so a step run after
            // the loop would find i equal to LookStyle.All.Count and index past the end.
            int look = i;
            loader.Add("look " + LookStyle.All[look].Name, () => LookArt.Look(look));
        }
        loader.Add("music", () => AudioSetup.Ensure(runtime, SoundBank.MenuTrack));
    }
}

#if DEBUG
using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;
using Slimeherd.Engine.UI;

namespace Slimeherd.Desktop;

/// <summary>
/// A development scene (<c>--scene __rendertest</c>, Debug builds only) with one of everything the
/// renderer draws, placed so that mistakes show: y up, positive angles counter-clockwise, larger z
/// farther away, texture coordinates from the bottom left, rich text, rounded panels.
/// </summary>
public static class RenderTestScene
{
    public const string Name = "__rendertest";

    public static void Register(Runtime runtime) => runtime.Scenes.Register(Name, Build);

    private static void Build(Runtime runtime)
    {
        AddCamera(runtime);
        var circle = CircleTexture();
        var arrow = ArrowTexture();
        AddFloor(runtime);
        AddDepthTest(runtime, circle);
        AddGroupTest(runtime, circle);
        AddRotationTest(runtime, arrow);
        AddMeshes(runtime);
        AddLines(runtime);
        AddWorldText(runtime);
        AddParticles(runtime, circle);
        AddWorldCanvas(runtime);
        AddScreenCanvas(runtime, circle);
    }

    private static void AddCamera(Runtime runtime)
    {
        var obj = runtime.CreateObject("Camera");
        obj.Tag = Camera.MainTag;
        obj.Transform.Position = new Vector3(0, 0, -10);
        var camera = obj.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        camera.BackgroundColor = Color.FromHex("#2b2d42");
    }

    /// <summary>A textured quad with a coloured corner each: blue must be bottom left, red top left.</summary>
    private static void AddFloor(Runtime runtime)
    {
        var tex = new Texture("quadrants", 64, 64) { Smooth = false };
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                bool top = y < 32, left = x < 32;
                tex.SetPixel(x, y, top ? (left ? new Color(1, 0.2f, 0.2f) : new Color(0.2f, 0.9f, 0.3f)) : (left ? new Color(0.2f, 0.4f, 1f) : Color.White));
            }
        tex.Apply();
        var obj = runtime.CreateObject("Quadrants");
        obj.Transform.Position = new Vector3(-7f, -3.5f, 5f);
        obj.AddComponent<MeshFilter>().Mesh = new Mesh
        {
            Vertices = new[] { new Vector3(0, 0, 0), new Vector3(1.5f, 0, 0), new Vector3(1.5f, 1.5f, 0), new Vector3(0, 1.5f, 0) },
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
            Uvs = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
        };
        obj.AddComponent<MeshRenderer>().Texture = tex;
    }

    /// <summary>Green (z 2) is farthest, then red (z 1), then blue (z 0) on top.</summary>
    private static void AddDepthTest(Runtime runtime, Texture circle)
    {
        AddSprite(runtime, circle, new Vector3(-5.2f, 3.2f, 0f), new Color(0.25f, 0.45f, 1f));
        AddSprite(runtime, circle, new Vector3(-6.8f, 2.8f, 2f), new Color(0.3f, 0.9f, 0.4f));
        AddSprite(runtime, circle, new Vector3(-6f, 3f, 1f), new Color(1f, 0.3f, 0.3f));
    }

    /// <summary>
    /// Two overlapping sorting groups at one depth, each a body with a dark eye on top: the later one covers the
    /// earlier whole, eye included.
    /// </summary>
    private static void AddGroupTest(Runtime runtime, Texture circle)
    {
        foreach (var (at, color) in new[] { (new Vector3(-3.4f, -2.1f, 0f), new Color(0.95f, 0.5f, 0.2f)), (new Vector3(-2.7f, -2.1f, 0f), new Color(0.6f, 0.4f, 1f)) })
        {
            var group = runtime.CreateObject("Group");
            group.Transform.Position = at;
            group.AddComponent<SortingGroup>();
            var body = AddSprite(runtime, circle, at, color);
            body.Transform.SetParent(group.Transform, true);
            var eye = AddSprite(runtime, circle, at + new Vector3(0.3f, 0.1f, 0f), new Color(0.1f, 0.1f, 0.15f));
            eye.Transform.LocalScale = new Vector3(0.35f, 0.35f, 1f);
            eye.SortingOrder = 1;
            eye.Transform.SetParent(group.Transform, true);
        }
    }

    /// <summary>Arrows pointing right (0°), up (+90°), left (flipped), and one turning counter-clockwise.</summary>
    private static void AddRotationTest(Runtime runtime, Texture arrow)
    {
        AddSprite(runtime, arrow, new Vector3(-7f, 0.5f, 0f), Color.White);
        AddSprite(runtime, arrow, new Vector3(-5.5f, 0.5f, 0f), Color.White).Transform.Angle = 90f;
        AddSprite(runtime, arrow, new Vector3(-4f, 0.5f, 0f), new Color(1f, 0.8f, 0.3f)).FlipX = true;
        var spinner = AddSprite(runtime, arrow, new Vector3(-5.5f, -1.2f, 0f), new Color(0.6f, 1f, 0.8f));
        spinner.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1f);
        spinner.Object.AddComponent<Spinner>();
    }

    private static SpriteRenderer AddSprite(Runtime runtime, Texture texture, Vector3 position, Color color)
    {
        var obj = runtime.CreateObject(texture.Name);
        obj.Transform.Position = position;
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = new Sprite(texture, 100f);
        renderer.Color = color;
        return renderer;
    }

    /// <summary>A clockwise hexagon with vertex colours and a counter-clockwise square; neither may be culled.</summary>
    private static void AddMeshes(Runtime runtime)
    {
        var hex = runtime.CreateObject("Hexagon");
        hex.Transform.Position = new Vector3(-1f, 2.5f, 0f);
        var vertices = new Vector3[7];
        var colors = new Color[7];
        var triangles = new int[18];
        vertices[0] = Vector3.Zero;
        colors[0] = Color.White;
        for (int i = 0; i < 6; i++)
        {
            float a = -i * MathF.PI / 3f; // clockwise
            vertices[i + 1] = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * 1.3f;
            colors[i + 1] = i % 2 == 0 ? new Color(1f, 0.4f, 0.7f) : new Color(0.4f, 0.8f, 1f);
            triangles[i * 3] = 0;
            triangles[i * 3 + 1] = i + 1;
            triangles[i * 3 + 2] = (i + 1) % 6 + 1;
        }
        hex.AddComponent<MeshFilter>().Mesh = new Mesh { Vertices = vertices, Triangles = triangles, Colors = colors };
        hex.AddComponent<MeshRenderer>();

        var square = runtime.CreateObject("Square");
        square.Transform.Position = new Vector3(1.5f, 2.5f, 0f);
        square.Transform.Angle = 30f;
        square.AddComponent<MeshFilter>().Mesh = new Mesh
        {
            Vertices = new[] { new Vector3(-0.8f, -0.8f, 0), new Vector3(0.8f, -0.8f, 0), new Vector3(0.8f, 0.8f, 0), new Vector3(-0.8f, 0.8f, 0) },
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        square.AddComponent<MeshRenderer>().Color = new Color(1f, 0.85f, 0.3f);
    }

    /// <summary>A star as a closed loop in local space, and a thick translucent zigzag in world space.</summary>
    private static void AddLines(Runtime runtime)
    {
        var star = runtime.CreateObject("Star");
        star.Transform.Position = new Vector3(5f, 2.5f, 0f);
        var loop = star.AddComponent<LineRenderer>();
        loop.UseWorldSpace = false;
        loop.Loop = true;
        loop.Width = 0.15f;
        loop.Color = new Color(1f, 0.9f, 0.4f);
        var points = new Vector3[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? 1.5f : 0.6f;
            points[i] = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
        }
        loop.SetPositions(points);

        var zigzag = runtime.CreateObject("Zigzag").AddComponent<LineRenderer>();
        zigzag.Width = 0.35f;
        zigzag.Color = new Color(0.5f, 1f, 0.6f, 0.6f);
        zigzag.SetPositions(new[] { new Vector3(2f, -1f, 0), new Vector3(3f, 0f, 0), new Vector3(4f, -1f, 0), new Vector3(5f, 0f, 0), new Vector3(5.2f, -1.5f, 0), new Vector3(7f, -1.2f, 0) });
    }

    private static void AddWorldText(Runtime runtime)
    {
        var obj = runtime.CreateObject("WorldText");
        obj.Transform.Position = new Vector3(0f, -0.3f, 0f);
        obj.Transform.Angle = 10f;
        var text = obj.AddComponent<TextRenderer>();
        text.Text = "world text <color=#7cff9b>tilted 10°</color>";
        text.Size = 0.6f;
    }

    /// <summary>A fountain of sprite particles and one of plain dots, both shooting up.</summary>
    private static void AddParticles(Runtime runtime, Texture circle)
    {
        for (int i = 0; i < 2; i++)
        {
            var obj = runtime.CreateObject("Particles");
            obj.Transform.Position = new Vector3(-2.5f + i * 1.5f, -3.8f, 0f);
            var system = obj.AddComponent<ParticleSystem>();
            system.Sprite = i == 0 ? new Sprite(circle) : null;
            system.Looping = true;
            system.RatePerSecond = 40f;
            system.Spread = 40f;
            system.SpeedMin = 2f;
            system.SpeedMax = 3f;
            system.SizeMin = 0.1f;
            system.SizeMax = 0.3f;
            system.StartColorA = new Color(1f, 0.6f, 0.2f);
            system.StartColorB = new Color(1f, 0.9f, 0.3f);
            system.EndColor = new Color(1f, 0.3f, 0.6f, 0f);
        }
    }

    private static void AddWorldCanvas(Runtime runtime)
    {
        var obj = runtime.CreateObject("WorldCanvas");
        obj.Transform.Position = new Vector3(4.5f, -3.3f, 0f);
        obj.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        obj.Transform.Angle = -8f;
        var canvas = obj.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.WorldSpace;
        canvas.WorldSize = new Vector2(320, 110);
        var panel = runtime.CreateObject("Panel", obj.Transform);
        panel.AddComponent<RectTransform>().Fill();
        panel.AddComponent<UIImage>().Color = new Color(0.1f, 0.6f, 0.55f, 0.9f);
        panel.GetComponent<UIImage>()!.CornerRadius = 30f;
        var label = runtime.CreateObject("Label", panel.Transform);
        label.AddComponent<RectTransform>().Fill();
        var text = label.AddComponent<UIText>();
        text.Text = "world canvas";
        text.FontSize = 44f;
    }

    private static void AddScreenCanvas(Runtime runtime, Texture circle)
    {
        var root = runtime.CreateObject("Canvas");
        root.AddComponent<Canvas>();

        var panel = AddElement(runtime, root, "ScorePanel", new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -40), new Vector2(640, 170));
        var image = panel.AddComponent<UIImage>();
        image.Color = new Color(0.08f, 0.07f, 0.15f, 0.75f);
        image.CornerRadius = 36f;
        var score = AddElement(runtime, panel, "Score", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        score.GetComponent<RectTransform>()!.Fill();
        var scoreText = score.AddComponent<UIText>();
        scoreText.Text = "Score <size=80>123</size> <color=#ffcc00>x2</color>";
        scoreText.FontSize = 56f;
        scoreText.Alignment = TextAlignment.Center;

        var symbols = AddElement(runtime, root, "Symbols", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-40, 40), new Vector2(900, 160));
        var symbolText = symbols.AddComponent<UIText>();
        symbolText.Text = "■ □ ★ ☆ ♥ ▶ ✓ • <sprite=0> é ü ß Ж\nsecond line, right aligned";
        symbolText.FontSize = 48f;
        symbolText.Alignment = TextAlignment.BottomRight;
        symbolText.Outline = true;
        symbolText.SpriteSet = new[] { new Sprite(circle) };

        var half = AddElement(runtime, root, "HalfCircle", new Vector2(0, 0), new Vector2(0, 0), new Vector2(40, 40), new Vector2(200, 200));
        var halfImage = half.AddComponent<UIImage>();
        halfImage.Sprite = new Sprite(circle);
        halfImage.UvRect = new RectF(0f, 0f, 0.5f, 1f);
        halfImage.PreserveAspect = true;
        halfImage.Color = new Color(1f, 0.5f, 0.8f);

        var button = AddElement(runtime, root, "Button", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(360, 120));
        button.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1f);
        button.Transform.LocalAngle = 15f; // turns counter-clockwise about its pivot, its label with it
        var buttonImage = button.AddComponent<UIImage>();
        buttonImage.Color = new Color(1f, 0.55f, 0.3f);
        buttonImage.CornerRadius = 60f;
        var play = AddElement(runtime, button, "Play", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var playText = play.AddComponent<UIText>();
        playText.Text = "PLAY";
        playText.FontSize = 64f;

        var probe = AddElement(runtime, root, "InputProbe", new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -230), new Vector2(900, 200));
        var probeText = probe.AddComponent<UIText>();
        probeText.FontSize = 30f;
        probeText.Alignment = TextAlignment.TopLeft;
        probeText.RichText = false;
        probe.AddComponent<InputProbe>().text = probeText;

        var hidden = AddElement(runtime, root, "Hidden", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1920, 1080));
        hidden.AddComponent<UIImage>().Color = new Color(1f, 0f, 0f);
        hidden.SetActive(false); // must never be seen
    }

    private static SceneObject AddElement(Runtime runtime, SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var obj = runtime.CreateObject(name, parent.Transform);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = anchorMin == anchorMax ? anchorMin : new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return obj;
    }

    private static Texture CircleTexture()
    {
        const int size = 128;
        var tex = new Texture("circle", size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - size / 2f, dy = y + 0.5f - size / 2f;
                float edge = Math.Clamp(size / 2f - 1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                float shine = Math.Clamp(1f - MathF.Sqrt((dx + 20) * (dx + 20) + (dy + 20) * (dy + 20)) / 40f, 0f, 1f);
                tex.SetPixel(x, y, edge > 0f ? new Color(0.8f + 0.2f * shine, 0.8f + 0.2f * shine, 0.8f + 0.2f * shine, edge) : Color.Clear);
            }
        tex.Apply();
        return tex;
    }

    /// <summary>An arrow pointing along +x (to the right in the picture).</summary>
    private static Texture ArrowTexture()
    {
        const int w = 128, h = 64;
        var tex = new Texture("arrow", w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float cy = MathF.Abs(y + 0.5f - h / 2f);
                bool shaft = x < 80 && cy < 10;
                bool head = x >= 80 && cy < (w - x) * 0.7f;
                tex.SetPixel(x, y, shaft || head ? Color.White : Color.Clear);
            }
        tex.Apply();
        return tex;
    }

    /// <summary>Shows what the input source reports, and moves a marker sprite to the pointer's world point.</summary>
    private sealed class InputProbe : Behaviour
    {
        public UIText? text;
        private string lastKeys = "";
        private string typed = "";
        private int presses;

        public override void Update()
        {
            var frame = Input.Current;
            for (int b = 0; b < 3; b++)
                if (frame.PointerPressed[b]) presses++;
            if (frame.KeysPressed.Count > 0) lastKeys = string.Join(" ", frame.KeysPressed);
            typed = (typed + Input.TypedText)[^Math.Min(20, (typed + Input.TypedText).Length)..];
            var screen = Runtime.Screen;
            if (text == null) return;
            text.Text = $"pointer {frame.PointerPosition.X:0},{frame.PointerPosition.Y:0} inside {frame.PointerInside} held {frame.PointerHeld[0]}/{frame.PointerHeld[1]}/{frame.PointerHeld[2]} presses {presses}\n" +
                $"keys held {frame.KeysHeld.Count} last pressed [{lastKeys}] typed '{typed}' scroll {frame.Scroll.Y:0.#}\n" +
                $"touches {frame.Touches.Count} pad0 {frame.PadNames[0] ?? "none"} screen {screen.Width}x{screen.Height} focus {screen.HasFocus}";
        }
    }

    /// <summary>Turns its object counter-clockwise at 45° a second.</summary>
    private sealed class Spinner : Behaviour
    {
        public override void Update() => Transform.LocalAngle += 45f * Time.DeltaTime;
    }
}
#endif

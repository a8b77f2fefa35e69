using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;
using Slimeherd.Engine.Scenes;
using Slimeherd.Engine.UI;

namespace Slimeherd.Game;

/// <summary>
/// Moves the game from one scene to another behind the shutters: they close, the spinner grows, the
/// next scene loads in the background, then the shutters open and the spinner shrinks. A singleton
/// that survives scene loads.
/// </summary>
public sealed class SceneChanger : Behaviour
{
    public Blinders? blinders;
    public Transform? spinner;
    public string sceneToLoadAtStart = "";
    public Canvas? canvas;

    private string sceneToLoad = "";
    private SceneLoad? operation;

    public static SceneChanger? Instance => Runtime.Current?.Services.Get<SceneChanger>();

    public override void Awake()
    {
        if (!Runtime.Services.Register(this)) return;
        KeepAlive();
    }

    public override void OnDestroy() => Runtime.Services.Unregister(this);

    public override void Start()
    {
        if (!string.IsNullOrEmpty(sceneToLoadAtStart)) ChangeScene(sceneToLoadAtStart);
    }

    public override void Update()
    {
        if (operation == null || !operation.IsDone) return;
        if (!operation.Succeeded) Log.Error($"scene '{operation.Name}' could not be loaded; opening the shutters on the scene there is");
        operation = null;
        Invoke(nameof(After), 0.1f);
    }

    public void ChangeScene(string sceneName)
    {
        blinders?.Close();
        if (spinner != null) Tweener.Instance?.ScaleTo(spinner, Vector3.One, 0.2f, 0f, TweenEasings.BounceEaseOut);
        sceneToLoad = sceneName;
        Invoke(nameof(DoChangeScene), blinders?.GetDuration() ?? Blinders.DefaultDuration);
    }

    public void DoChangeScene() => operation = Scenes.LoadInBackground(sceneToLoad);

    public void After()
    {
        blinders?.Open();
        if (spinner != null) Tweener.Instance?.ScaleTo(spinner, Vector3.Zero, 0.2f, 0f, TweenEasings.QuadraticEaseIn);
    }

    /// <summary>Maps the overlay canvas through the main camera.</summary>
    public void AttachCamera()
    {
        if (canvas != null) canvas.WorldCamera = Runtime.Render.MainCamera;
    }

    /// <summary>True from a change's request until the shutters start to open again.</summary>
    public bool IsChanging => operation != null || IsInvoking(nameof(DoChangeScene)) || IsInvoking(nameof(After));
}

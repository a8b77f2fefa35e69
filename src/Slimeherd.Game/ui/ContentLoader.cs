using System.Globalization;
using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.UI;

namespace Slimeherd.Game;

/// <summary>
/// Makes the game's content one piece a frame while the loading screen shows how far it has got,
/// then moves on to <see cref="nextScene"/> through the scene changer.
/// </summary>
public sealed class ContentLoader : Behaviour
{
    public string nextScene = "Start";
    public Transform? progressBar;
    public UIText? progressText;

    /// <summary>Seconds the full bar stays before the change begins.</summary>
    public float holdWhenDone = 0.3f;

    private readonly List<(string What, Action Make)> steps = new();
    private int done;
    private bool leaving;

    /// <summary>The pieces of content still to make run in this order, one a frame.</summary>
    public void Add(string what, Action make) => steps.Add((what, make));

    public float Progress => steps.Count == 0 ? 1f : (float)done / steps.Count;

    public override void Start() => ShowProgress();

    public override void Update()
    {
        if (done < steps.Count)
        {
            MakeNext();
            ShowProgress();
            return;
        }
        if (leaving) return;
        leaving = true;
        Invoke(nameof(Leave), holdWhenDone);
    }

    public void Leave()
    {
        if (SceneChanger.Instance is { } changer) changer.ChangeScene(nextScene);
        else Scenes.Load(nextScene);
    }

    private void MakeNext()
    {
        var (what, make) = steps[done];
        try
        {
            make();
        }
        catch (Exception e)
        {
            Log.Error($"loading {what} failed: {e}");
        }
        done++;
    }

    private void ShowProgress()
    {
        if (progressBar != null) progressBar.LocalScale = new Vector3(Progress, 1f, 1f);
        if (progressText != null)
            progressText.Text = "Loading " + ((int)MathF.Round(Progress * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
    }
}

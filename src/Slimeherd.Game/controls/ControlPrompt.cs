using Slimeherd.Engine.Core;
using Slimeherd.Engine.UI;

namespace Slimeherd.Game;

/// <summary>Keeps a hint's text written from the bindings in force (<see cref="ControlPrompts"/>), so a key rebound in the options shows at once.</summary>
public sealed class ControlPrompt : Behaviour
{
    public Func<Controls, string>? compose;
    public UIText? text;

    public override void Start() => Show();

    public override void Update() => Show();

    // What the text was last written from: the bindings read, and the pad whose button names it uses.
    private (int Bindings, int PadFamily, string PadName)? writtenFrom;

    public void Show()
    {
        if (compose == null || text == null) return;
        var controls = Controls.Of(Runtime);
        controls.Refresh();
        var from = (controls.Version, controls.PadFamily(), InputMagic.Instance.GetPadName());
        if (writtenFrom == from) return;
        writtenFrom = from;
        string wanted = compose(controls);
        if (text.Text != wanted) text.Text = wanted;
    }

    /// <summary>Adds a prompt to <paramref name="text"/>'s object and writes it at once.</summary>
    public static void Attach(UIText text, Func<Controls, string> compose)
    {
        var prompt = text.Object.AddComponent<ControlPrompt>();
        prompt.text = text;
        prompt.compose = compose;
        prompt.Show();
    }
}

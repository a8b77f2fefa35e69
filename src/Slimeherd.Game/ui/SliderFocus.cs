using Slimeherd.Engine.Core;
using Slimeherd.Engine.UI;

namespace Slimeherd.Game;

/// <summary>Shows which slider the keyboard or pad focus is on: its knob takes the hover colour and grows a little.</summary>
public sealed class SliderFocus : Behaviour, ISelectHandler
{
    public UIImage? knob;
    public Color normalColor = Color.White;
    public Color focusColor = Color.White;

    public void OnSelect()
    {
        if (knob == null) return;
        knob.Color = focusColor;
        knob.Transform.LocalScale = new System.Numerics.Vector3(1.3f, 1.3f, 1f);
    }

    public void OnDeselect()
    {
        if (knob == null) return;
        knob.Color = normalColor;
        knob.Transform.LocalScale = System.Numerics.Vector3.One;
    }
}

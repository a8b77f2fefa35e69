using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Input;
using Slimeherd.Engine.UI;

namespace Slimeherd.Game.Tests.Journeys;

/// <summary>One kind of player: how it presses a control, steers the group, enters a name, goes back and moves a slider.</summary>
public abstract class JourneyPlayer
{
    protected JourneyPlayer(JourneyWalker walker) => Walker = walker;

    protected JourneyWalker Walker { get; }

    protected ScriptedInput Input => Walker.Host.Input;

    protected EventSystem Events => Walker.Runtime.Events;

    /// <summary>Input of this player that lasts into the next frame (a finger on the screen) is kept up here.</summary>
    public virtual void BeforeFrame()
    {
    }

    /// <summary>Presses a control (a button, a look card, a tab) as this player does, and lets the press land.</summary>
    public abstract void Press(UIButton control);

    /// <summary>One frame's steering of the group toward a screen point.</summary>
    public abstract void Steer(Vector2 screenPoint);

    public virtual void StopSteering()
    {
    }

    /// <summary>Enters a name on the result panel (after a first run without one) or leaves the one there; null: skipped.</summary>
    public abstract string? EnterName(ResultNameEntry entry);

    /// <summary>Closes the panel on top or leaves the screen: <paramref name="closeButton"/> is what a pointer player presses.</summary>
    public abstract void Back(UIButton closeButton);

    /// <summary>Moves a volume slider up.</summary>
    public abstract void RaiseVolume(UISlider slider);

    protected void Step() => Walker.Step();

    /// <summary>
    /// Walks the keyboard or pad focus to <paramref name="control"/> one step at a time, as a player
    /// finds a way: toward it on the longer axis first, another way from a control where that way was
    /// tried before. A control that takes a step itself (the slider left and right, the letter picker
    /// up and down and within the name) gets only steps that move the focus, repeated until it leaves.
    /// Fails naming where the focus got stuck.
    /// </summary>
    protected void FocusOn(Component control, Action<MoveDirection> move)
    {
        var tried = new HashSet<(Component, MoveDirection)>();
        for (int steps = 0; steps < 80; steps++)
        {
            var selected = Events.Selected as Component;
            if (selected == control) return;
            if (selected == null)
            {
                move(MoveDirection.Down);
                continue;
            }
            var d = Walker.Centre(control.Object) - Walker.Centre(selected.Object);
            var next = Ways(d, selected).FirstOrDefault(way => tried.Add((selected, way)), (MoveDirection)(-1));
            if ((int)next < 0) Assert.Fail($"the focus cannot get from '{selected.Object.Name}' to '{control.Object.Name}' on the {Walker.Screen}");
            for (int i = 0; i < 12 && Events.Selected as Component == selected; i++) move(next);
        }
        Assert.Fail($"the focus did not reach '{control.Object.Name}' on the {Walker.Screen}; it is on '{(Events.Selected as Component)?.Object.Name}'");
    }

    /// <summary>The ways to try from <paramref name="from"/>, best first: toward the target on the longer axis, then the shorter, then back.</summary>
    private static IEnumerable<MoveDirection> Ways(Vector2 towards, Component from)
    {
        var horizontal = towards.X > 0 ? MoveDirection.Right : MoveDirection.Left;
        var vertical = towards.Y > 0 ? MoveDirection.Up : MoveDirection.Down;
        var ways = MathF.Abs(towards.X) > MathF.Abs(towards.Y)
            ? new[] { horizontal, vertical, Opposite(vertical), Opposite(horizontal) }
            : new[] { vertical, horizontal, Opposite(horizontal), Opposite(vertical) };
        return ways.Where(way => from switch
        {
            UISlider => way is MoveDirection.Up or MoveDirection.Down,
            LetterPicker => way is MoveDirection.Left or MoveDirection.Right,
            _ => true,
        });
    }

    private static MoveDirection Opposite(MoveDirection way) => way switch
    {
        MoveDirection.Left => MoveDirection.Right,
        MoveDirection.Right => MoveDirection.Left,
        MoveDirection.Up => MoveDirection.Down,
        _ => MoveDirection.Up,
    };
}

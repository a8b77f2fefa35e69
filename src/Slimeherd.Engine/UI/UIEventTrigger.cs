namespace Slimeherd.Engine.UI;

/// <summary>Binds an element's pointer enter, leave and click to actions, for elements whose behaviour has no handler of its own.</summary>
public sealed class UIEventTrigger : Core.Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public List<Action> OnEnter { get; } = new();

    public List<Action> OnExit { get; } = new();

    public List<Action> OnClick { get; } = new();

    public void OnPointerEnter(PointerEvent e) => Run(OnEnter);

    public void OnPointerExit(PointerEvent e) => Run(OnExit);

    public void OnPointerClick(PointerEvent e) => Run(OnClick);

    private static void Run(List<Action> actions)
    {
        foreach (var action in actions.ToArray()) action();
    }
}

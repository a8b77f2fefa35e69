using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.UI;

namespace Slimeherd.Game;

/// <summary>
/// The arcade way to enter a name without a keyboard: a row of nine letter slots with a cursor. With
/// the focus (the d-pad, the stick or the arrow keys) up and down step the letter under the cursor,
/// left and right move the cursor, A or Enter sends the name and B deletes the last letter. With the
/// mouse or a finger, the arrows over and under the cursor step its letter and a click on a slot puts
/// the cursor there. Every change goes through <see cref="NameInput"/>, so the name keeps its rules;
/// letters typed on a keyboard show here too, the cursor following them to the end, and typing takes
/// the keyboard focus back from another control (so the Enter that follows is the name's).
/// </summary>
public sealed class LetterPicker : Behaviour, ISelectable, ISelectHandler, IPointerClickHandler
{
    public NameInput? nameInput;

    /// <summary>One image and one letter a slot, left to right.</summary>
    public UIImage[] slots = Array.Empty<UIImage>();
    public UIText[] letters = Array.Empty<UIText>();

    /// <summary>The arrows that step the letter under the cursor; they move with it.</summary>
    public RectTransform? upArrow;
    public RectTransform? downArrow;

    /// <summary>Shown while the picker has the keyboard or pad focus.</summary>
    public SceneObject? focusFrame;

    public Color slotColor = Color.White;
    public Color cursorColor = Color.White;
    public Color blinkColor = Color.White;
    public Color freeColor = Color.White;
    public Color letterColor = Color.White;

    /// <summary>Shown in slots after the name.</summary>
    public string freeSlotText = "_";

    private int cursor;
    private string shownName = "";
    private bool focused;

    public int Cursor => cursor;

    public bool HasFocus => focused;

    /// <summary>The last slot the cursor may reach: the one after the name, or the ninth.</summary>
    public int LastSlot => Math.Min(NameLength, Math.Max(0, slots.Length - 1));

    public bool Interactable => nameInput is { IsAsking: true };

    private int NameLength => nameInput?.TypedName.Length ?? 0;

    public override void Update()
    {
        if (nameInput == null) return;
        // Letters typed on the keyboard: the cursor follows them to the end, and the focus comes back.
        if (nameInput.TypedName != shownName)
        {
            cursor = LastSlot;
            if (Runtime.Events.Selected is { } other && other != (ISelectable)this) Runtime.Events.Select(this);
        }
        shownName = nameInput.TypedName;
        cursor = Math.Clamp(cursor, 0, LastSlot);
        Show();
    }

    public void OnSubmit() => nameInput?.Submit();

    public bool OnMove(MoveDirection direction)
    {
        switch (direction)
        {
            case MoveDirection.Up:
                Step(+1);
                return true;
            case MoveDirection.Down:
                Step(-1);
                return true;
            case MoveDirection.Left when cursor > 0:
                cursor--;
                return true;
            case MoveDirection.Right when cursor < LastSlot:
                cursor++;
                return true;
            default:
                return false;
        }
    }

    public bool OnCancel()
    {
        nameInput?.DeleteLast();
        Follow();
        return true;
    }

    public void OnSelect() => focused = true;

    public void OnDeselect() => focused = false;

    public void OnPointerClick(PointerEvent e)
    {
        if (!Interactable || e.Hit == null) return;
        if (upArrow != null && e.Hit == upArrow.Object) Step(+1);
        else if (downArrow != null && e.Hit == downArrow.Object) Step(-1);
        else
        {
            int slot = Array.FindIndex(slots, s => IsWithin(e.Hit, s.Object));
            if (slot >= 0) cursor = Math.Min(slot, LastSlot);
        }
    }

    private static bool IsWithin(SceneObject hit, SceneObject slot)
    {
        for (var t = hit.Transform; t != null; t = t.Parent)
            if (t.Object == slot) return true;
        return false;
    }

    /// <summary>Steps the letter under the cursor (up is +1).</summary>
    public void Step(int step)
    {
        nameInput?.PickLetter(cursor, step);
        Follow();
    }

    /// <summary>Takes a change of our own in, so the cursor stays where it is.</summary>
    private void Follow()
    {
        shownName = nameInput?.TypedName ?? "";
        cursor = Math.Clamp(cursor, 0, LastSlot);
    }

    private void Show()
    {
        string name = nameInput!.TypedName;
        bool asking = nameInput.IsAsking;
        for (int i = 0; i < slots.Length; i++)
        {
            bool atCursor = asking && i == cursor;
            slots[i].Color = atCursor ? (nameInput.ShowsLine ? cursorColor : blinkColor) : slotColor;
            if (i >= letters.Length) continue;
            letters[i].Text = i < name.Length ? name[i].ToString() : freeSlotText;
            letters[i].Color = i < name.Length ? letterColor : freeColor;
        }
        PlaceArrow(upArrow, asking);
        PlaceArrow(downArrow, asking);
        focusFrame?.SetActive(focused && asking);
    }

    /// <summary>Keeps an arrow over (or under) the cursor's slot, in the slot's column.</summary>
    private void PlaceArrow(RectTransform? arrow, bool shown)
    {
        if (arrow == null || cursor >= slots.Length) return;
        if (arrow.Object.ActiveSelf != shown) arrow.Object.SetActive(shown);
        var slot = slots[cursor].GetComponent<RectTransform>();
        if (slot != null) arrow.AnchoredPosition = new Vector2(slot.AnchoredPosition.X, arrow.AnchoredPosition.Y);
    }
}

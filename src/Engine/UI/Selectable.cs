namespace Engine;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>How a control shows its state: by swapping its target image's sprite, or not at all.</summary>
public enum Transition { None, SpriteSwap }

/// <summary>Whether the arrows (and the d-pad) move the focus away from a control.</summary>
public enum Navigation { None, Automatic }

/// <summary>
/// A UI element the player can point at, press and move the keyboard/gamepad focus to. With
/// sprite swap, its target image shows the sprite of its state.
/// </summary>
public abstract class Selectable : Behaviour
{
    public bool interactable = true;
    /// <summary>With sprite swap (the default) the target image shows the sprite set for the state, if any.</summary>
    public Transition transition = Transition.SpriteSwap;
    /// <summary>None keeps the focus here when an arrow is pressed (Tab still moves it): for a control
    /// shown while the player drives with the arrows.</summary>
    public Navigation navigation = Navigation.Automatic;
    public Image? targetGraphic;
    public Sprite? highlightedSprite;
    public Sprite? pressedSprite;
    public Sprite? selectedSprite;
    public Sprite? disabledSprite;

    internal bool Hovered, Held;

    public SelectionState State =>
        !interactable ? SelectionState.Disabled
        : Held ? SelectionState.Pressed
        : Hovered ? SelectionState.Highlighted
        : GameObject.Engine != null && UiSystem.For(Engine).Focused == this ? SelectionState.Selected
        : SelectionState.Normal;

    /// <summary>The sprite the target image shows now.</summary>
    public Sprite? CurrentSprite(Sprite? normal) => transition != Transition.SpriteSwap ? normal : State switch
    {
        SelectionState.Disabled => disabledSprite ?? normal,
        SelectionState.Pressed => pressedSprite ?? highlightedSprite ?? normal,
        SelectionState.Highlighted => highlightedSprite ?? normal,
        SelectionState.Selected => selectedSprite ?? highlightedSprite ?? normal,
        _ => normal,
    };

    public bool IsSelectable => interactable && IsActiveAndEnabled;

    /// <summary>Whether the keyboard/gamepad focus can move here (pedals held by touch are not).</summary>
    public virtual bool Navigable => true;

    /// <summary>Moves the keyboard/gamepad focus here.</summary>
    public void Select() => UiSystem.For(Engine).SetFocus(this);

    protected internal override void Awake()
    {
        targetGraphic ??= GetComponent<Image>();
    }

    protected internal override void OnDisable()
    {
        Hovered = Held = false;
        if (GameObject.Engine != null) UiSystem.For(Engine).OnSelectableDisabled(this);
    }

    /// <summary>The pointer was released over the element it pressed, or Enter/A was pressed on the focus.</summary>
    internal abstract void Submit();

    /// <summary>Left/right on the focused element (sliders move; buttons ignore it).</summary>
    internal virtual bool Move(int direction) => false;

    internal virtual void PointerDrag(float normalizedX) { }
}

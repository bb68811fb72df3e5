namespace Tapclear.Engine.UI;

/// <summary>
/// A touch box that runs its <see cref="onClick"/> callbacks when clicked and shows normal, pressed
/// and disabled looks (colour and, for a sprite target, sprite name) on its target widget.
/// </summary>
public class UIButton : Component, IPressHandler, IClickHandler, IDragEndHandler, ICloneFixup
{
    public enum State { Normal, Hover, Pressed, Disabled }

    private State m_state = State.Normal;
    private bool m_initDone;
    private UIWidget? m_widget;
    private UISprite? m_sprite;
    private string m_normalSprite = string.Empty;
    private Color m_defaultColor = Color.white;

    /// <summary>The button being clicked while its callbacks run.</summary>
    public static UIButton? current { get; private set; }

    /// <summary>Called after the click handlers of every button (the game plays its touch sound here).</summary>
    public static Action<UIButton>? afterAnyClick { get; set; }

    public readonly List<EventDelegate> onClick = new(2);

    /// <summary>The object whose widget shows the looks (this object when null).</summary>
    public SceneObject? tweenTarget;

    public Color hover = new(0.88f, 0.88f, 0.88f, 1f);
    public Color pressed = new(0.72f, 0.72f, 0.72f, 1f);
    public Color disabledColor = new(0.5f, 0.5f, 0.5f, 1f);
    public string? hoverSprite;
    public string? pressedSprite;
    public string? disabledSprite;

    public State state => m_state;

    public void OnCloned(IReadOnlyDictionary<object, object> map)
    {
        EventDelegate.Remap(onClick, map);
        m_initDone = false;
    }

    /// <summary>The normal colour of the target (taken from it on first use).</summary>
    public Color defaultColor
    {
        get
        {
            Init();
            return m_defaultColor;
        }
        set
        {
            Init();
            m_defaultColor = value;
            ApplyLook();
        }
    }

    public string normalSprite
    {
        get
        {
            Init();
            return m_normalSprite;
        }
        set
        {
            Init();
            m_normalSprite = value ?? string.Empty;
            ApplyLook();
        }
    }

    /// <summary>A disabled button takes no touches (its box is off) and shows the disabled look.</summary>
    public bool isEnabled
    {
        get
        {
            if (!Enabled)
                return false;
            BoxCollider? box = SceneObject.GetComponent<BoxCollider>();
            return box == null || box.Enabled;
        }
        set
        {
            BoxCollider? box = SceneObject.GetComponent<BoxCollider>();
            if (box != null)
                box.Enabled = value;
            else
                Enabled = value;
            SetState(value ? State.Normal : State.Disabled);
        }
    }

    private void Init()
    {
        if (m_initDone)
            return;
        m_initDone = true;
        SceneObject target = tweenTarget ?? SceneObject;
        m_widget = target.GetComponent<UIWidget>();
        m_sprite = m_widget as UISprite;
        if (m_widget != null)
            m_defaultColor = m_widget.color;
        if (m_sprite != null)
            m_normalSprite = m_sprite.spriteName;
    }

    protected override void OnEnable()
    {
        Init();
        SetState(isEnabled ? State.Normal : State.Disabled);
    }

    protected override void OnDisable()
    {
        if (m_initDone && m_state == State.Pressed)
            SetState(State.Normal);
    }

    public void SetState(State s)
    {
        Init();
        m_state = s;
        ApplyLook();
    }

    private void ApplyLook()
    {
        if (m_widget != null)
        {
            Color c = m_state switch
            {
                State.Pressed => pressed,
                State.Hover => hover,
                State.Disabled => disabledColor,
                _ => m_defaultColor,
            };
            c.a = m_widget.color.a;
            m_widget.color = c;
        }
        if (m_sprite != null)
        {
            string? name = m_state switch
            {
                State.Pressed => pressedSprite,
                State.Hover => hoverSprite,
                State.Disabled => disabledSprite,
                _ => null,
            };
            m_sprite.spriteName = string.IsNullOrEmpty(name) ? m_normalSprite : name;
        }
    }

    public virtual void OnPress(bool isPressed)
    {
        if (!isEnabled)
            return;
        SetState(isPressed ? State.Pressed : State.Normal);
    }

    public virtual void OnDragEnd()
    {
        if (isEnabled)
            SetState(State.Normal);
    }

    public virtual void OnClick()
    {
        if (!isEnabled || current != null)
            return;
        current = this;
        try
        {
            EventDelegate.Execute(onClick);
        }
        finally
        {
            current = null;
        }
        afterAnyClick?.Invoke(this);
    }
}

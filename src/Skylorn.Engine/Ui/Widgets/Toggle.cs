namespace Skylorn.Engine;

/// <summary>
/// An on/off switch: a tap flips it, <see cref="graphic"/> (the check mark) shows while it is on,
/// and <see cref="onValueChanged"/> hears every change. In a <see cref="ToggleGroup"/> only one is on.
/// </summary>
public sealed class Toggle : Pressable
{
    private bool isOnValue;
    private ToggleGroup? groupValue;
    private ToggleGroup? registeredIn;

    public UiEvent<bool> onValueChanged = new();

    /// <summary>Shown while on, hidden while off.</summary>
    public Graphic? graphic;

    public bool isOn
    {
        get => isOnValue;
        set => Set(value, true);
    }

    public ToggleGroup? group
    {
        get => groupValue;
        set
        {
            if (groupValue == value)
            {
                return;
            }
            groupValue = value;
            if (isActiveAndEnabled)
            {
                Register();
            }
        }
    }

    /// <summary>Changes the state without telling the listeners (restoring a saved setting, say).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (isOnValue == value)
        {
            ShowGraphic();
            return;
        }
        isOnValue = value;
        ShowGraphic();
        if (value && registeredIn != null)
        {
            registeredIn.TurnedOn(this, notify);
        }
        if (notify)
        {
            onValueChanged.Invoke(value, this, "value handler");
        }
    }

    protected override void Awake()
    {
        base.Awake();
        ShowGraphic();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Register();
        ShowGraphic();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        registeredIn?.Unregister(this);
        registeredIn = null;
    }

    private void Register()
    {
        if (registeredIn == groupValue)
        {
            return;
        }
        registeredIn?.Unregister(this);
        registeredIn = groupValue;
        registeredIn?.Register(this);
    }

    protected override void Pressed()
    {
        if (isOnValue && registeredIn != null && !registeredIn.allowSwitchOff)
        {
            // The last one on stays on: a group without switch-off always has a choice.
            return;
        }
        isOn = !isOnValue;
    }

    private void ShowGraphic()
    {
        if (graphic != null && !graphic.destroyed)
        {
            graphic.enabled = isOnValue;
        }
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        onValueChanged = onValueChanged.Clone();
        registeredIn = null;
    }
}

/// <summary>Keeps at most one of its toggles on; with <see cref="allowSwitchOff"/> false, also at least one once any is.</summary>
public sealed class ToggleGroup : Component
{
    private List<Toggle> toggles = new();

    public bool allowSwitchOff;

    public IReadOnlyList<Toggle> Toggles => toggles;

    internal void Register(Toggle t)
    {
        if (toggles.Contains(t))
        {
            return;
        }
        toggles.Add(t);
        if (t.isOn)
        {
            // Two on at once (both set in the scene): the one already there wins.
            for (var i = 0; i < toggles.Count; i++)
            {
                if (toggles[i] != t && toggles[i].isOn)
                {
                    t.isOn = false;
                    return;
                }
            }
        }
    }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal void TurnedOn(Toggle on, bool notify)
    {
        for (var i = 0; i < toggles.Count; i++)
        {
            var t = toggles[i];
            if (t != on && t.isOn)
            {
                if (notify)
                {
                    t.isOn = false;
                }
                else
                {
                    t.SetIsOnWithoutNotify(false);
                }
            }
        }
    }

    public bool AnyTogglesOn()
    {
        for (var i = 0; i < toggles.Count; i++)
        {
            if (toggles[i].isOn)
            {
                return true;
            }
        }
        return false;
    }

    public Toggle? ActiveToggle()
    {
        for (var i = 0; i < toggles.Count; i++)
        {
            if (toggles[i].isOn)
            {
                return toggles[i];
            }
        }
        return null;
    }

    /// <summary>Turns every toggle of the group off, even when switching off is not allowed.</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        for (var i = 0; i < toggles.Count; i++)
        {
            if (notify)
            {
                toggles[i].isOn = false;
            }
            else
            {
                toggles[i].SetIsOnWithoutNotify(false);
            }
        }
    }

    protected override void OnCloned() => toggles = new List<Toggle>();
}

namespace entry.res;

// The three states, the pressed look under a finger, and the path from a click to the listeners.
public partial class CommonBtn
{
    /// <summary>State "normal": interactable, normal look.</summary>
    public virtual void ShowNomalBtn() => ShowState(BTN_NORMAL, interactable: true, DealBtnUpEvent);

    /// <summary>State "selected": interactable, the pressed look held.</summary>
    public virtual void ShowSelBtn() => ShowState(BTN_SELECT, interactable: true, DealBtnPressEvent);

    /// <summary>State "disable": no clicks, disabled look.</summary>
    public virtual void ShowDisBtn() => ShowState(BTN_DISABLE, interactable: false, DealBtnUpEvent);

    private void ShowState(string state, bool interactable, Action showLook)
    {
        if (!Component.Exists(commonBtn)) return;
        btnState = state;
        commonBtn.Interactable = interactable;
        SetImageSpriteByState(state);
        showLook();
    }

    /// <summary>A finger down on a button in "normal" shows the pressed look.</summary>
    public void OnPointerDown(PointerEventRecord eventData)
    {
        if (IsState(btnState, BTN_NORMAL)) DealBtnPressEvent();
    }

    /// <summary>The finger lifted, wherever it is: a button in "normal" shows its normal look again.</summary>
    public void OnPointerUp(PointerEventRecord eventData)
    {
        if (IsState(btnState, BTN_NORMAL)) DealBtnUpEvent();
    }

    /// <summary>Registers a click listener given the button component; only "OnClick" is accepted. One there already moves to the end.</summary>
    public void AddBtnEventListener(string eventName, Action<Button> eventFunc)
    {
        if (!string.Equals(eventName, ON_CLICK, StringComparison.Ordinal) || eventFunc == null) return;
        onClickEvent.Remove(eventFunc);
        onClickEvent.Add(eventFunc);
    }

    /// <summary>Registers a click listener given the button's object, heard only while no listener of the other kind is registered.</summary>
    public void AddBtnEventListener(string eventName, Action<SceneObject> eventFunc)
    {
        if (!string.Equals(eventName, ON_CLICK, StringComparison.Ordinal) || eventFunc == null) return;
        onClickEventObj.Remove(eventFunc);
        onClickEventObj.Add(eventFunc);
    }

    /// <summary>Empties both listener lists.</summary>
    public void ClearEventListener()
    {
        onClickEvent.Clear();
        onClickEventObj.Clear();
    }

    private void SetImageSpriteByState(string tmpBtnState)
    {
        if (btnType != 0 || !CheckBtnLoadComplete()) return;
        if (StyleOf(tmpBtnState) is { } style) image!.Sprite = style.Sprite;
    }

    private void DealBtnPressEvent() => ShowLook(BTN_SELECT);

    private void DealBtnUpEvent() => ShowLook(btnState);

    private void ShowLook(string state)
    {
        if (!CheckBtnLoadComplete()) return;
        SetImageSpriteByState(state);
        SetImageScaleByState(state);
        SetImageColorByState(state);
        SetImageShadowByState(state);
        SetTextScaleByState(state);
        SetTextValueByState(state);
        SetTextSizeByState(state);
        SetTextColorByState(state);
        SetTextBoldByState(state);
        SetTextOutlineByState(state);
        SetTextXYByState(state);
        SetTagPicScaleByState(state);
        SetTagPicXYByState(state);
        SetTagPicAlphaByState(state);
        SetTagPicColorByState(state);
        SetTagPicShadowByState(state);
    }

    // The UI layer reports clicks only while the button is interactable; the state itself is not looked at.
    private void OnBtnClicked()
    {
        if (onClickEvent.Count > 0) ListenerCalls.Each(onClickEvent, commonBtn!, "a click listener of the button on", Name);
        else ListenerCalls.Each(onClickEventObj, SceneObject, "a click listener of the button on", Name);
    }
}

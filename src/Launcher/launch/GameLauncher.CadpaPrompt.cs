namespace entry;

public partial class GameLauncher
{
    // the mini-program age-rating prompt: made on first use under the main canvas, never destroyed
    private XCXCadpaPromptUI? xcxCadpaPromptUI;

    private void ClickXCXCadpaBtnEventHandler(Button btn) => ShowXCXCadpaPromptUI();

    /// <summary>Shows the age-rating prompt in front of everything; does nothing until a text font is loaded.</summary>
    public void ShowXCXCadpaPromptUI()
    {
        if (Utils.FONT_ASSET == null && Utils.FONT_STATIC_ASSET == null) return;
        if (!Exists(xcxCadpaPromptUI))
        {
            xcxCadpaPromptUI = AddCanvasScreen<XCXCadpaPromptUI>("XCXCadpaPromptUI");
            xcxCadpaPromptUI.AddCloseBtnEventListener(CommonBtn.ON_CLICK, CloseCadpaPromptUI);
        }
        else
        {
            RemoveCadpaPromptUI();
        }
        AddChild(xcxCadpaPromptUI);
    }

    /// <summary>Hides the age-rating prompt; nothing before it exists.</summary>
    public void RemoveCadpaPromptUI()
    {
        if (IsAddChild(xcxCadpaPromptUI)) RemoveChild(xcxCadpaPromptUI);
    }

    private void CloseCadpaPromptUI(Button btn) => RemoveCadpaPromptUI();
}

namespace Lanesplit.Platform;

/// <summary>Keys that click the button on its own object while a player could click it (not under a popup), as P pauses.</summary>
public sealed class KeyShortcut : Component
{
    private Button? button;

    public Key[] Keys { get; set; } = [];

    protected override void OnFirstRun() => button = Owner.GetComponent<Button>();

    protected override void OnFrame()
    {
        if (button is null || !button.Interactable) return;
        var input = Engine.Input;
        for (var i = 0; i < Keys.Length; i++)
        {
            if (!input.KeyDown(Keys[i]) || !Engine.Focus.Reaches(button) || !input.TakeKeyDown(Keys[i])) continue;
            button.Click();
            return;
        }
    }
}

namespace Lanesplit.Platform;

/// <summary>One stored value: an integer or a text, whichever was set last.</summary>
internal readonly record struct Setting(bool IsText, int Number, string Text)
{
    public static Setting OfInt(int value) => new(false, value, "");

    public static Setting OfText(string value) => new(true, 0, value);

    public object Boxed => IsText ? Text : Number;
}

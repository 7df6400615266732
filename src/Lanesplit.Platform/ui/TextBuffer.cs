namespace Lanesplit.Platform;

/// <summary>Text held in a reused char buffer, so a number can be shown each frame without a new string.</summary>
public sealed class TextBuffer
{
    private char[] chars = new char[32];
    private string? cached = "";

    public int Length { get; private set; }

    /// <summary>Changes with every change of the text, so a host can re-encode only then.</summary>
    public int Version { get; private set; }

    public ReadOnlySpan<char> Chars => chars.AsSpan(0, Length);

    public string Text
    {
        get => cached ??= new string(chars, 0, Length);
        set => Set(value.AsSpan(), value);
    }

    public void Set(ReadOnlySpan<char> value) => Set(value, null);

    public void SetNumber(long value)
    {
        Span<char> tmp = stackalloc char[24];
        value.TryFormat(tmp, out var written, default, System.Globalization.CultureInfo.InvariantCulture);
        Set(tmp[..written], null);
    }

    /// <summary>prefix + number + suffix, e.g. "+ 4" or "110 km/h".</summary>
    public void SetNumber(string prefix, long value, string suffix)
    {
        Span<char> tmp = stackalloc char[24 + prefix.Length + suffix.Length];
        prefix.AsSpan().CopyTo(tmp);
        value.TryFormat(tmp[prefix.Length..], out var written, default, System.Globalization.CultureInfo.InvariantCulture);
        suffix.AsSpan().CopyTo(tmp[(prefix.Length + written)..]);
        Set(tmp[..(prefix.Length + written + suffix.Length)], null);
    }

    private void Set(ReadOnlySpan<char> value, string? asString)
    {
        if (value.SequenceEqual(Chars)) return;
        if (chars.Length < value.Length) chars = new char[value.Length * 2];
        value.CopyTo(chars);
        Length = value.Length;
        cached = asString;
        Version++;
    }

    /// <summary>A buffer of its own with the same text, for a cloned label that must not share its original's.</summary>
    internal TextBuffer Copy() => new() { Text = Text };

    public override string ToString() => Text;
}

using System.ComponentModel;
using System.Diagnostics;
using System.Text;

namespace Lanesplit.Platform;

/// <summary>
/// Opens web addresses in the system browser. Addresses often come from a server, so only an absolute http or
/// https address with a host and no user part is passed on, as it stands (the browser does its own escaping), as
/// one argument of the system's opener, never through a shell.
/// </summary>
public sealed class SystemLinks
{
    private const int LoggedLength = 200;

    private readonly Action<string, string> opener;

    public SystemLinks() : this(StartOpener)
    {
    }

    /// <param name="opener">Given the program's file name and its single argument, the checked address.</param>
    public SystemLinks(Action<string, string> opener)
    {
        this.opener = opener;
    }

    /// <summary>True when the opener was started.</summary>
    public bool Open(string address, Log log)
    {
        if (!TryCheck(address, out var safe))
        {
            log.Warn("link refused, not a web address: " + ForLog(address));
            return false;
        }
        try
        {
            opener(OpenerProgram(), safe);
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            log.Warn("link not opened: " + e.Message);
            return false;
        }
    }

    /// <summary>The address to open, or false when it must not be opened.</summary>
    private static bool TryCheck(string? address, out string safe)
    {
        safe = "";
        if (string.IsNullOrEmpty(address) || HasControlOrSpace(address)) return false;
        if (!address.StartsWith("http://", StringComparison.OrdinalIgnoreCase)
            && !address.StartsWith("https://", StringComparison.OrdinalIgnoreCase)) return false;
        if (AuthorityOf(address).Contains('@', StringComparison.Ordinal)) return false;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (uri.Host.Length == 0 || uri.UserInfo.Length > 0) return false;
        safe = address;
        return true;
    }

    private static bool HasControlOrSpace(string address)
    {
        foreach (var c in address)
        {
            if (c <= ' ' || (c >= '\u007f' && c <= '\u009f')) return true;
        }
        return false;
    }

    private static string AuthorityOf(string address)
    {
        var start = address.IndexOf("//", StringComparison.Ordinal) + 2;
        var end = address.IndexOfAny(['/', '\\', '?', '#'], start);
        return end < 0 ? address[start..] : address[start..end];
    }

    private static string OpenerProgram()
    {
        if (OperatingSystem.IsWindows()) return "explorer";
        if (OperatingSystem.IsMacOS()) return "open";
        return "xdg-open";
    }

    private static void StartOpener(string fileName, string argument)
    {
        var start = new ProcessStartInfo(fileName) { UseShellExecute = false };
        start.ArgumentList.Add(argument);
        using var process = Process.Start(start);
    }

    private static string ForLog(string? address)
    {
        if (address is null) return "(none)";
        var line = new StringBuilder(Math.Min(address.Length, LoggedLength));
        foreach (var c in address)
        {
            if (line.Length == LoggedLength) break;
            line.Append(char.IsControl(c) ? '?' : c);
        }
        return line.ToString();
    }
}

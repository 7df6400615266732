using Lanesplit.Platform;

namespace Lanesplit.Tests;

/// <summary>Outside services as every test engine sees them: no browser is ever started, no real server is asked.</summary>
internal static class TestServices
{
    /// <summary>A link opener that starts nothing and, when given a list, notes each checked address in it.</summary>
    public static SystemLinks Links(List<string>? opened = null) => new((_, address) => opened?.Add(address));

    /// <summary>A promotion server that refuses at once, whatever runs on this machine.</summary>
    public const string DeadServer = "http://127.0.0.1:9";
}

namespace Lanesplit.DevServer;

/// <summary>How one dev server runs: where it listens, what it serves and how it misbehaves at start.</summary>
public sealed record DevServerOptions
{
    public const string DefaultAppId = "lanesplit-android";

    /// <summary>Port on 127.0.0.1; 0 lets the system pick a free one.</summary>
    public int Port { get; init; }

    /// <summary>The folder of documents and pictures; null serves the samples shipped beside the server.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The only "appId" the promotion services answer.</summary>
    public string AppId { get; init; } = DefaultAppId;

    public Failures Failures { get; init; } = new();

    /// <summary>One line per request and per problem; null keeps the server quiet.</summary>
    public TextWriter? Log { get; init; }
}

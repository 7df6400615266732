namespace Lanesplit.DevServer;

/// <summary>What a client sent to a promotion service: tests read it to check the request carries only "appId".</summary>
public sealed record ReceivedRequest(string Method, string Path, string? ContentType, IReadOnlyList<KeyValuePair<string, string>> Form);

using Lanesplit.Platform;

namespace Lanesplit.Game.Services;

/// <summary>
/// Opens the maker's links: a web address as it is, and the store's own address of an app
/// ("market://details?id=…", which only a phone's store app understands) as the store's web page of that app.
/// </summary>
public static class StoreLink
{
    public const string DetailsPath = "/store/apps/details?id=";

    private const string StoreForm = "market://details?id=";

    /// <summary>True when the system was asked to open it; anything else is refused with a log line.</summary>
    public static bool Open(Engine engine, string? address, Log log) =>
        engine.Links.Open(WebForm(address ?? "", engine.Settings.StoreWebAddress), log);

    public static string WebForm(string address, string storeWebAddress)
    {
        if (address.Length == StoreForm.Length || !address.StartsWith(StoreForm, StringComparison.OrdinalIgnoreCase)) return address;
        return storeWebAddress + DetailsPath + address[StoreForm.Length..];
    }
}

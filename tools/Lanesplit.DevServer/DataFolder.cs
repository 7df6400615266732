namespace Lanesplit.DevServer;

/// <summary>The files the server answers from; every read goes to disk so edits show on the next request.</summary>
internal sealed class DataFolder(string root)
{
    public const string ConfigFile = "remote-config.json";
    public const string PromotionFolder = "promotion";
    public const string PicturesFolder = "pictures";

    public string Root { get; } = Path.GetFullPath(root);

    public string PicturesRoot => Path.Combine(Root, PicturesFolder);

    /// <summary>The samples copied beside the server's assembly by the build.</summary>
    public static string Shipped => Path.Combine(AppContext.BaseDirectory, "devserver-data");

    /// <summary>A missing or empty folder gets a copy of the samples, so the maker has files to edit.</summary>
    public static bool SeedIfEmpty(string folder)
    {
        if (Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder).Any()) return false;
        CopyTree(Shipped, folder);
        return true;
    }

    public static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
        foreach (var folder in Directory.GetDirectories(from)) CopyTree(folder, Path.Combine(to, Path.GetFileName(folder)));
    }

    public string? ReadConfig() => ReadText(Path.Combine(Root, ConfigFile));

    public string? ReadDocument(string service) => ReadText(Path.Combine(Root, PromotionFolder, service + ".json"));

    private static string? ReadText(string path) => File.Exists(path) ? File.ReadAllText(path) : null;
}

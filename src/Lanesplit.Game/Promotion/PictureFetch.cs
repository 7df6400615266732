using Lanesplit.Platform;

namespace Lanesplit.Game.Promotion;

/// <summary>
/// One picture from the promotion server: the download, then the decode, both off the main thread. A routine
/// waits on it; the result is taken over on the main thread when the wait is polled.
/// </summary>
public sealed class PictureFetch : IWaitable
{
    private readonly WebRequest request;
    private readonly Scene? scene;
    private ImageDecode? decode;

    /// <param name="scene">The scene the texture goes with; null for a texture kept for the whole run.</param>
    public PictureFetch(Engine engine, string url, Scene? scene)
    {
        this.scene = scene;
        Url = url;
        request = PromotionWeb.Get(engine, url);
    }

    public string Url { get; }

    public Texture? Texture { get; private set; }

    /// <summary>Why there is no picture: the download failed, or the body is not a picture. Null while running and on success.</summary>
    public string? Error { get; private set; }

    /// <summary>True when the download itself failed, as against a body that does not decode.</summary>
    public bool DownloadFailed { get; private set; }

    public bool IsDone
    {
        get
        {
            if (Texture is not null || Error is not null) return true;
            if (!request.IsDone) return false;
            if (request.Error is { } failure)
            {
                DownloadFailed = true;
                Error = failure;
                return true;
            }
            decode ??= ImageDecoder.DecodeAsync(request.Bytes, Url, scene);
            if (!decode.IsDone) return false;
            if (decode.Texture is null) Error = decode.Error ?? "the picture cannot be decoded";
            else Texture = decode.Texture;
            return true;
        }
    }

    /// <summary>Stops the download; a late answer is dropped.</summary>
    public void Abort() => request.Abort();

    /// <summary>
    /// A routine that hands the picture at <paramref name="url"/> to <paramref name="shown"/>: an address without a
    /// three-character ending is not asked for, and a picture that does not come is logged as <paramref name="what"/> not shown.
    /// </summary>
    public static IEnumerator<Wait> Load(Engine engine, string url, Scene? scene, Log log, string what, Action<Texture> shown)
    {
        if (!HasThreeCharacterExtension(url)) yield break;
        var fetch = new PictureFetch(engine, url, scene);
        yield return Wait.For(fetch);
        if (fetch.Texture is null)
        {
            log.Info("promotion: " + what + " " + url + " not shown: " + fetch.Error);
            yield break;
        }
        shown(fetch.Texture);
    }

    /// <summary>Only addresses with a three-character ending after the last ".", as .png or .jpg, are fetched.</summary>
    public static bool HasThreeCharacterExtension(string? url)
    {
        if (string.IsNullOrEmpty(url)) return false;
        var dot = url.LastIndexOf('.');
        return dot >= 0 && dot == url.Length - 4;
    }
}

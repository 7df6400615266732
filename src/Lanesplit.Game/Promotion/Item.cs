using System.Globalization;
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Promotion;

/// <summary>One row of a plain more-apps list: title, description, stars and picture.</summary>
public sealed class Item : Component
{
    public const int TITLE_CHAR_LIMIT = 15;
    public const int DES_CHAR_LIMIT = 60;
    private const float StarStep = 15f;

    public Label? Description;
    public Label? Title;
    public Image? image;
    public SceneObject? Star;

    private MoreVo? item;
    private Sprite? sprite;
    private Texture? text2d;
    private PictureFetch? www;

    public void SetItem(MoreVo _item)
    {
        item = _item;
        Description?.Content.Set(getLimit(_item.description ?? "", DES_CHAR_LIMIT));
        Title?.Content.Set(getLimit(_item.title ?? "", TITLE_CHAR_LIMIT));
        setStar(int.TryParse(_item.star, NumberStyles.Integer, CultureInfo.InvariantCulture, out var stars) ? stars : 0);
        StartRoutine(LoadImage());
    }

    /// <summary>The text itself when shorter than the limit; otherwise its first <paramref name="limit"/> characters and "...".</summary>
    public static string getLimit(string input, int limit) => input.Length < limit ? input : input[..limit] + "...";

    /// <summary>One star is the scene's own; each further copy sits 15 units on, upward in landscape and to the right otherwise.</summary>
    public void setStar(int stars)
    {
        if (Star is null) return;
        var landscape = Input.Orientation is DeviceOrientation.LandscapeLeft or DeviceOrientation.LandscapeRight;
        var step = landscape ? Vector3.UnitY : Vector3.UnitX;
        for (var k = 1; k < stars; k++)
        {
            var copy = Engine.Instantiate(Star, Transform);
            copy.Transform.LocalPosition += step * (StarStep * k);
        }
    }

    public IEnumerator<Wait> LoadImage()
    {
        var url = item?.thumbnailUrl ?? "";
        if (url.LastIndexOf('.') == 4) url = "";
        www = new PictureFetch(Engine, url, Owner.Scene);
        yield return Wait.For(www);
        if (www.Texture is null) yield break;
        text2d = www.Texture;
        yield return Wait.Seconds(0.5f);
        sprite = new Sprite(text2d, new Vector2(0.5f, 0.5f), item?.title);
        if (image is not null) image.Sprite = sprite;
        if (Transform.ChildCount > 1) Engine.Destroy(Transform.GetChild(1).Owner);
        www = null;
    }

    public void ItemClick() => StoreLink.Open(Engine, item?.appUrl, Log);

    public void DestroyItem()
    {
        www?.Abort();
        sprite = null;
        text2d = null;
        Engine.Destroy(Owner);
    }
}

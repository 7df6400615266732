using System.Net;

namespace Lanesplit.DevServer;

/// <summary>GET /store/details?id=PACKAGE: a stand-in store page, so links from the samples stay on this machine.</summary>
internal static class StorePage
{
    public const string Path = "/store/details";

    public static void Map(IEndpointRouteBuilder routes) => routes.MapGet(Path, context =>
    {
        var id = WebUtility.HtmlEncode(context.Request.Query["id"].ToString());
        var page = "<!doctype html><html><head><title>" + id + "</title></head><body><h1>" + id
            + "</h1><p>A sample app of the Lanesplit dev server. Nothing to install.</p></body></html>";
        return Answers.Text(context, StatusCodes.Status200OK, "text/html; charset=utf-8", page);
    });
}

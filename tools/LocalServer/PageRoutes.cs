/*
 * Answers GET requests for two fixed addresses with HTML held as constants, and leaves other
 * addresses to the caller. TryServeAsync picks the page from the path, and its result tells the
 * caller whether a response was already produced, so after true nothing more should be written.
 */
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Tapclear.LocalServer;

/// <summary>The maker's two web pages the options popup opens: the privacy policy and the terms of service.</summary>
public static class PageRoutes
{
    public const string PolicyPath = "/privacy_policy.html";
    public const string TermsPath = "/terms_of_service.html";

    private const string PolicyHtml = """
        <!DOCTYPE html>
        <html lang="en"><head><meta charset="utf-8"><title>Tapclear privacy policy</title></head>
        <body><h1>Privacy policy</h1>
        <p>This is the local test server's privacy policy page. The game keeps your progress, settings and purchases
        so that they can be restored on another device; nothing is shared with anyone else.</p></body></html>
        """;

    private const string TermsHtml = """
        <!DOCTYPE html>
        <html lang="en"><head><meta charset="utf-8"><title>Tapclear terms of service</title></head>
        <body><h1>Terms of service</h1>
        <p>This is the local test server's terms of service page. Play fair, keep your account details to yourself,
        and enjoy the game.</p></body></html>
        """;

    /// <summary>Serves the two pages; false for any other address.</summary>
    public static async Task<bool> TryServeAsync(HttpContext ctx)
    {
        string path = ctx.Request.Path.Value ?? "";
        // The comparison is exact and case-sensitive: "/Privacy_Policy.html" matches neither
        // constant and yields false.
        string? page = path == PolicyPath ? PolicyHtml : path == TermsPath ? TermsHtml : null;
        if (page == null)
            return false;
        // Checked after the path, so a POST to some other address still returns false. A known
        // page asked for with another method, HEAD included, counts as handled and gets 405.
        if (!HttpMethods.IsGet(ctx.Request.Method))
        {
            ctx.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            return true;
        }
        // Set before the write, because headers can't change once the body has started.
        ctx.Response.ContentType = "text/html; charset=utf-8";
        await ctx.Response.WriteAsync(page, new UTF8Encoding(false), ctx.RequestAborted).ConfigureAwait(false);
        return true;
    }
}

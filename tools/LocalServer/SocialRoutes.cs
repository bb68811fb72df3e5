using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Xml.Linq;
using Microsoft.AspNetCore.Http;
using SkiaSharp;

namespace Tapclear.LocalServer;

/// <summary>
/// The social and outside-service routes of the local back end: the social-link and friend-info calls (through
/// the host's call pipeline), the profile pictures of the placeholder sign-in's picture host
/// ("/{id}/picture?width=300&amp;height=300" redirects to a painted 300 x 300 JPEG) and the two country lookups
/// ("/geo/ipapi/json" and "/geo/ipinfo/json", each in its service's answer shape).
/// </summary>
public sealed class SocialRoutes
{
    public const string GeoIpApiPath = "/geo/ipapi/json";
    public const string GeoIpInfoPath = "/geo/ipinfo/json";
    public const int PictureSize = 300;
    public const int MaxIdLength = 64;
    public const int MaxFriends = 5000;

    private readonly LocalServerHost m_host;
    private readonly ConcurrentDictionary<string, byte[]> m_pictures = new(StringComparer.Ordinal);
    private int m_pictureRequests;
    private int m_geoRequests;

    internal SocialRoutes(LocalServerHost host)
    {
        m_host = host;
        Store = new SocialStore(host.Options.DatabasePath);
    }

    public SocialStore Store { get; }

    /// <summary>Test route: a lookup ("ipapi" or "ipinfo") answers this text as it is.</summary>
    public ConcurrentDictionary<string, string> GeoAnswers { get; } = new(StringComparer.Ordinal);

    /// <summary>Test route: a lookup ("ipapi" or "ipinfo") holds its answer back this long.</summary>
    public ConcurrentDictionary<string, TimeSpan> GeoDelays { get; } = new(StringComparer.Ordinal);

    /// <summary>Number of country lookups answered.</summary>
    public int GeoRequests => m_geoRequests;

    /// <summary>Number of picture files served (the redirects not counted).</summary>
    public int PictureRequests => m_pictureRequests;

    public static bool IsIdChar(char c) => char.IsAsciiLetterOrDigit(c);

    /// <summary>Serves the picture and lookup routes; false for any other address.</summary>
    internal async Task<bool> TryServeAsync(HttpContext ctx)
    {
        string path = ctx.Request.Path.Value ?? "";
        string? geo = path == GeoIpApiPath ? "ipapi" : path == GeoIpInfoPath ? "ipinfo" : null;
        string[] parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        bool picture = parts.Length == 2 && parts[1] == "picture";
        bool pictureFile = parts.Length == 2 && parts[0] == "pictures" && parts[1].EndsWith(".jpg", StringComparison.Ordinal);
        if (geo == null && !picture && !pictureFile)
            return false;
        if (!HttpMethods.IsGet(ctx.Request.Method))
        {
            ctx.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            return true;
        }
        if (geo != null)
        {
            Interlocked.Increment(ref m_geoRequests);
            if (GeoDelays.TryGetValue(geo, out TimeSpan delay))
            {
                try
                {
                    await Task.Delay(delay, ctx.RequestAborted).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    return true;
                }
            }
            ctx.Response.ContentType = "application/json; charset=utf-8";
            await ctx.Response.WriteAsync(GeoAnswer(geo), new UTF8Encoding(false), ctx.RequestAborted).ConfigureAwait(false);
            return true;
        }
        string id = picture ? parts[0] : parts[1].Substring(0, parts[1].Length - 4);
        if (id.Length == 0 || id.Length > MaxIdLength || !id.All(IsIdChar))
        {
            ctx.Response.StatusCode = StatusCodes.Status404NotFound;
            return true;
        }
        if (picture)
        {
            ctx.Response.StatusCode = StatusCodes.Status302Found;
            ctx.Response.Headers.Location = "/pictures/" + id + ".jpg";
            return true;
        }
        Interlocked.Increment(ref m_pictureRequests);
        byte[] jpeg = m_pictures.GetOrAdd(id, PaintPicture);
        ctx.Response.ContentType = "image/jpeg";
        ctx.Response.ContentLength = jpeg.Length;
        await ctx.Response.Body.WriteAsync(jpeg, ctx.RequestAborted).ConfigureAwait(false);
        return true;
    }

    private string GeoAnswer(string service)
    {
        if (GeoAnswers.TryGetValue(service, out string? canned))
            return canned;
        string code = m_host.Options.CountryCode;
        return service == "ipapi"
            ? "{\"status\":\"success\",\"country\":\"Local\",\"countryCode\":\"" + code + "\",\"query\":\"127.0.0.1\"}"
            : "{\"ip\":\"127.0.0.1\",\"city\":\"Local\",\"country\":\"" + code + "\",\"timezone\":\"UTC\"}";
    }

    /// <summary>A 300 x 300 picture of the id: a coloured disc with the id's last two characters.</summary>
    private static byte[] PaintPicture(string id)
    {
        uint hash = 2166136261;
        foreach (char c in id)
            hash = (hash ^ c) * 16777619;
        var info = new SKImageInfo(PictureSize, PictureSize, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(new SKColor(0xf4, 0xf0, 0xe8));
            using var disc = new SKPaint { IsAntialias = true, Color = SKColor.FromHsl(hash % 360, 60, 55) };
            canvas.DrawCircle(PictureSize / 2f, PictureSize / 2f, PictureSize * 0.45f, disc);
            using var font = new SKFont(SKTypeface.Default, 120);
            using var text = new SKPaint { IsAntialias = true, Color = SKColors.White };
            string mark = id.Length > 2 ? id.Substring(id.Length - 2) : id;
            canvas.DrawText(mark, PictureSize / 2f, PictureSize / 2f + 42f, SKTextAlign.Center, font, text);
        }
        using SKImage image = SKImage.FromBitmap(bitmap);
        using SKData data = image.Encode(SKEncodedImageFormat.Jpeg, 85);
        return data.ToArray();
    }

    // ---- the calls --------------------------------------------------------------------------------------------

    private static bool IsLowerHex(char c) => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f';

    /// <summary>"save_facebook.php": links the member to the social id and stores its friends' ids.</summary>
    internal string SaveFacebook(RequestFields f, LocalServerHost.Session session)
    {
        string key = f.Token("userkey", 32, 32, IsLowerHex);
        uint nid = f.UInt("nid");
        string fid = f.Token("fid", 1, MaxIdLength, IsIdChar);
        int count = f.Int("fricnt", 0, MaxFriends);
        var friends = new List<string>(count);
        for (int i = 0; i < count; i++)
            friends.Add(f.Token(RequestFields.Indexed("fri", i), 1, MaxIdLength, IsIdChar));
        f.EnsureAllRead();
        Member m = m_host.Authorise(nid, key, session);
        Store.SaveLink(m.Nid, fid, friends);
        return Answers.Text(Answers.Response(Codes.Success, new XElement("data", new XElement("info", new XAttribute("fid", fid)))));
    }

    /// <summary>"get_friendinfo.php": the members whose linked id is among the player's friend ids, with their nicknames.</summary>
    internal string GetFriendInfo(RequestFields f, LocalServerHost.Session session)
    {
        string key = f.Token("userkey", 32, 32, IsLowerHex);
        f.Int("ts");
        uint nid = f.UInt("nid");
        f.EnsureAllRead();
        Member m = m_host.Authorise(nid, key, session);
        List<SocialFriendRow> rows = Store.Friends(m.Nid);
        static string S(long v) => v.ToString(CultureInfo.InvariantCulture);
        return Answers.Text(Answers.Response(Codes.Success, new XElement("data",
            rows.Select(r => new XElement("friend", new XAttribute("nid", S(r.Nid)), new XAttribute("fid", r.Fid))),
            rows.Select(r => new XElement("user", new XAttribute("nid", S(r.Nid)), new XAttribute("name", r.Name))))));
    }
}

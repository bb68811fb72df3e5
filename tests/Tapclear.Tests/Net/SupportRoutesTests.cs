/*
 * Posts form requests to a running local server and checks both the XML answers and what the
 * server stored. Login first asks for the version to obtain a cookie, then logs a device in and
 * returns a Player with the cookie, user key and member number. Account and Support add these
 * three to their own fields and pass them to Send, which every request goes through. The server is
 * shared by the tests of the class, so each test uses device names of its own.
 */
using System.Net.Http;
using System.Text;
using System.Xml;
using Microsoft.Data.Sqlite;
using Tapclear.LocalServer;

namespace Tapclear.Tests.Net;

/// <summary>The local server's game-log, support and account calls, spoken to over HTTP.</summary>
public class SupportRoutesTests : IClassFixture<LocalServerFixture>
{
    /// <summary>
    /// Cookie handling is off so the client sends no cookie by itself. The session travels only in
    /// the PS field, which lets one shared client speak for two players in turn.
    /// </summary>
    private static readonly HttpClient s_http = new(new SocketsHttpHandler { UseCookies = false });
    private readonly LocalServerHost m_server;

    /// <summary>
    /// xUnit makes a new instance for each test but keeps the fixture, so the routes are reset
    /// before each one while the server goes on running.
    /// </summary>
    public SupportRoutesTests(LocalServerFixture fixture)
    {
        fixture.ResetRoutes();
        m_server = fixture.Server;
    }

    private sealed record Answer(int Code, XmlDocument Doc);

    private sealed class Player
    {
        /// <summary>
        /// Kept as the text the server sent, since they go back unchanged as form fields.
        /// </summary>
        public string Cookie = "", Key = "", Nid = "";
    }

    /// <summary>
    /// Answers are read as XML with a number at response/code; anything else throws and fails the
    /// test. In these tests 0 means done and the refusals of support messages are negative.
    /// </summary>
    private async Task<Answer> Send(string endpoint, params (string Key, string Value)[] fields)
    {
        // Escaping keeps characters such as & and line breaks inside a value from splitting or
        // altering the form.
        string body = string.Join("&", fields.Select(f => Uri.EscapeDataString(f.Key) + "=" + Uri.EscapeDataString(f.Value)));
        using var content = new StringContent(body, Encoding.UTF8, "application/x-www-form-urlencoded");
        using HttpResponseMessage response = await s_http.PostAsync(m_server.BaseUrl + endpoint, content);
        var doc = new XmlDocument();
        doc.LoadXml(await response.Content.ReadAsStringAsync());
        string? cookie = response.Headers.TryGetValues("Set-Cookie", out IEnumerable<string>? v) ? v.First() : null;
        if (cookie != null)
            m_lastCookie = cookie;
        return new Answer(int.Parse(doc.SelectSingleNode("response/code")!.InnerText, System.Globalization.CultureInfo.InvariantCulture), doc);
    }

    /// <summary>
    /// Replaced only when an answer sets a cookie, so it has to be read right after the request
    /// whose cookie is wanted.
    /// </summary>
    private string m_lastCookie = "";

    private async Task<Player> Login(string device)
    {
        // Must come before the login, which sends the cookie from this answer as PS.
        await Send("get_version.php");
        var p = new Player { Cookie = m_lastCookie };
        Answer login = await Send("login.php", ("ts", "0"), ("nid", "0"), ("deviceId", device), ("versionNum", "1010000"), ("lan", "1"),
            ("device", "desk"), ("market", "1"), ("androidId", ""), ("PS", p.Cookie));
        // Codes 0 to 3 all count as a successful login here; the key and number are read only
        // after this check.
        Assert.InRange(login.Code, 0, 3);
        p.Key = login.Doc.SelectSingleNode("response/userkey")!.InnerText;
        p.Nid = login.Doc.SelectSingleNode("response/memberno")!.InnerText;
        return p;
    }

    private Task<Answer> Account(string endpoint, Player p, string id, string pw) =>
        Send(endpoint, ("userkey", p.Key), ("nid", p.Nid), ("accountid", id), ("accountpw", pw), ("PS", p.Cookie));

    private Task<Answer> Support(Player p, string msg, string type = "1") =>
        Send(SupportRoutes.SupportEndpoint, ("userkey", p.Key), ("nid", p.Nid), ("market", "1"), ("lan", "2"), ("device", "desk"),
            ("type", type), ("productId", "tapclear.coin_01"), ("version", "1010000"), ("msg", msg), ("PS", p.Cookie));

    [Fact]
    public async Task GameLogsAndSupportMessagesAreStored_TooLongOrForeignRequestsAreNot()
    {
        Player p = await Login("dev-support");
        uint nid = uint.Parse(p.Nid, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(0, (await Send(SupportRoutes.GameLogEndpoint, ("userkey", p.Key), ("nid", p.Nid), ("level", "7"), ("iswin", "0"),
            ("left", "0"), ("booster", "2"), ("ingame", "1"), ("continue", "1"), ("clientversion", "1010000"), ("PS", p.Cookie))).Code);
        // The stored row repeats the sent fields in order, with iswin "0" read as false.
        Assert.Equal(new GameLogRow(nid, 7, false, 0, 2, 1, 1, 1010000), Assert.Single(m_server.Support.Store.GameLogs(nid)));

        // The text before the x's is 24 characters long, line break included, so 176 more make
        // exactly 200, the longest message accepted.
        string full = "Hello <b>&</b>\nline two " + new string('x', 200 - 24);
        Assert.Equal(200, full.Length);
        Assert.Equal(0, (await Support(p, full, type: "0")).Code);
        // One character more, 201, is refused.
        Assert.True((await Support(p, full + "y")).Code < 0);
        // A control character such as the bell is refused, although the line break in the accepted
        // message is not.
        Assert.True((await Support(p, "bell\u0007")).Code < 0);
        // Another member's number with this key is refused.
        Player other = await Login("dev-support-2");
        Assert.True((await Support(new Player { Cookie = p.Cookie, Key = p.Key, Nid = other.Nid }, "hi")).Code < 0);
        // Only the 200-character message is stored for this member: the too long one and the one
        // with the bell left no row.
        SupportMessageRow row = Assert.Single(m_server.Support.Store.SupportMessages(nid));
        // The markup and line break come back unescaped and uncut; type 0 is the value passed
        // above, and language 2 is what Support sends.
        Assert.Equal((0, "tapclear.coin_01", full, 2), (row.Type, row.ProductId, row.Message, row.Lan));
    }

    [Fact]
    public async Task AnAccountRegisteredOnOneDeviceIsRestoredOnAnother_WithItsChecks()
    {
        Player first = await Login("dev-acc-first");
        Assert.Equal(AccountCodes.EmptyAccountId, (await Account(SupportRoutes.RegisterEndpoint, first, "", "pass1")).Code);
        // One case per rule: 3 characters, 17 characters, a hyphen, a space and a letter outside
        // ASCII. Kim_01 below shows that capitals, digits and the underscore are allowed.
        foreach (string bad in new[] { "abc", "seventeen_letters", "kim-01", "kim 01", "kïm01" })
            Assert.Equal(AccountCodes.InvalidAccountId, (await Account(SupportRoutes.RegisterEndpoint, first, bad, "pass1")).Code);
        Answer reg = await Account(SupportRoutes.RegisterEndpoint, first, "Kim_01", "s3cret!");
        Assert.Equal(0, reg.Code);
        // The id is kept in the letter case it was typed in.
        Assert.Equal("Kim_01", reg.Doc.SelectSingleNode("response/data/info/@accountid")!.Value);
        Assert.Equal("Kim_01", m_server.Store.FindMember(uint.Parse(first.Nid, System.Globalization.CultureInfo.InvariantCulture))!.AccountId);

        Player second = await Login("dev-acc-second");
        // kim_01 collides with Kim_01, so ids are compared without regard to case.
        Assert.Equal(AccountCodes.AlreadyExistAccountId, (await Account(SupportRoutes.RegisterEndpoint, second, "kim_01", "other1")).Code);
        // The account exists but belongs to the first member, so for the second it counts as no
        // match.
        Assert.Equal(AccountCodes.NoMatchAccountId, (await Account(SupportRoutes.ChangePwEndpoint, second, "Kim_01", "other1")).Code);
        Assert.Equal(AccountCodes.NoMatchAccountId, (await Account(SupportRoutes.RestoreEndpoint, second, "Nobody", "s3cret!")).Code);
        // An existing id with a wrong password has a code of its own, distinct from the one for an
        // unknown id.
        Assert.Equal(AccountCodes.NoMatchAccountPw, (await Account(SupportRoutes.RestoreEndpoint, second, "Kim_01", "wrong1")).Code);

        // The owner changes the password; the old one no longer restores, the new one does.
        Assert.Equal(0, (await Account(SupportRoutes.ChangePwEndpoint, first, "Kim_01", "n3w-pass")).Code);
        Assert.Equal(AccountCodes.NoMatchAccountPw, (await Account(SupportRoutes.RestoreEndpoint, second, "Kim_01", "s3cret!")).Code);
        Answer restore = await Account(SupportRoutes.RestoreEndpoint, second, "Kim_01", "n3w-pass");
        Assert.Equal(0, restore.Code);
        Assert.NotNull(restore.Doc.SelectSingleNode("response/data"));

        // The second device now logs in as the account's member.
        Player again = await Login("dev-acc-second");
        // Restoring tied the second device to the first member, so its login no longer gives the
        // number it had before.
        Assert.Equal(first.Nid, again.Nid);

        // Neither password is stored as it was typed.
        using var c = new SqliteConnection("Data Source=" + m_server.Options.DatabasePath);
        c.Open();
        using SqliteCommand cmd = c.CreateCommand();
        cmd.CommandText = "SELECT salt, hash, iterations FROM account WHERE account_id = 'Kim_01'";
        using SqliteDataReader r = cmd.ExecuteReader();
        Assert.True(r.Read());
        byte[] salt = (byte[])r.GetValue(0), hash = (byte[])r.GetValue(1);
        Assert.Equal(SupportStore.SaltBytes, salt.Length);
        // Derives the hash again from the new password with the stored salt and iteration count,
        // so the check holds whatever count the server uses.
        Assert.Equal(hash, System.Security.Cryptography.Rfc2898DeriveBytes.Pbkdf2("n3w-pass", salt, r.GetInt32(2),
            System.Security.Cryptography.HashAlgorithmName.SHA256, SupportStore.HashBytes));
        // SQLite may still hold recent writes in the -wal file, so that is searched too when it
        // exists.
        foreach (string file in new[] { m_server.Options.DatabasePath, m_server.Options.DatabasePath + "-wal" }.Where(File.Exists))
        {
            // Latin-1 turns each byte into one character, so an ASCII password would be found
            // anywhere in the binary file.
            string bytes = Encoding.Latin1.GetString(File.ReadAllBytes(file));
            Assert.DoesNotContain("n3w-pass", bytes, StringComparison.Ordinal);
            Assert.DoesNotContain("s3cret!", bytes, StringComparison.Ordinal);
        }
    }
}

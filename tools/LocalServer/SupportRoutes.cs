/*
 * Answers five POST-style calls by turning their request fields into rows or account changes in a
 * SupportStore. Dispatch picks the handler by endpoint name; each handler reads its fields, calls
 * EnsureAllRead, and only then has the host authorise the nid and userkey against the session.
 * What is stored carries the nid of the authorised Member. Malformed requests leave by
 * RejectException, while account refusals are returned as ordinary answers with a code.
 */
using System.Xml.Linq;

namespace Tapclear.LocalServer;

/// <summary>The answer codes of the account calls, as the client tells them apart.</summary>
public static class AccountCodes
{
    /// <summary>
    /// The first two codes come from the format checks in SupportRoutes.Account; the taken and
    /// unknown id codes come from SupportStore. A wrong password code can come from either.
    /// </summary>
    public const int InvalidAccountId = -14;
    public const int EmptyAccountId = -15;
    public const int AlreadyExistAccountId = -16;
    public const int NoMatchAccountId = -17;
    public const int NoMatchAccountPw = -18;
}

/// <summary>
/// The calls that record what a player did or typed: "save_gamelog.php" (the play record of a finished level),
/// "save_support.php" (a message to customer support, at most 200 characters) and the three account calls
/// ("update_accountid_register.php", "update_accountid_changepw.php", "update_accountid_restore.php"). Every
/// field is checked and the member authorised before anything is stored.
/// </summary>
public sealed class SupportRoutes
{
    public const string GameLogEndpoint = "save_gamelog.php";
    public const string SupportEndpoint = "save_support.php";
    public const string RegisterEndpoint = "update_accountid_register.php";
    public const string ChangePwEndpoint = "update_accountid_changepw.php";
    public const string RestoreEndpoint = "update_accountid_restore.php";

    /// <summary>
    /// Counted in UTF-16 units, so a character outside the basic plane, such as an emoji, uses two
    /// of the 200.
    /// </summary>
    public const int MaxSupportLength = 200;
    public const int AccountIdMin = 4;
    public const int AccountIdMax = 16;
    public const int AccountPwMin = 4;
    public const int AccountPwMax = 16;

    /// <summary>The endpoints these routes answer.</summary>
    public static readonly string[] Endpoints = [GameLogEndpoint, SupportEndpoint, RegisterEndpoint, ChangePwEndpoint, RestoreEndpoint];

    private readonly LocalServerHost m_host;

    internal SupportRoutes(LocalServerHost host)
    {
        m_host = host;
        // Constructing the store opens the database and creates its own tables, but not "member",
        // which Register and Restore update.
        Store = new SupportStore(host.Options.DatabasePath);
    }

    public SupportStore Store { get; }

    private static bool IsLowerHex(char c) => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f';

    private static bool IsProductChar(char c) => char.IsAsciiLetterOrDigit(c) || c is '_' or '.' or '-';

    /// <summary>
    /// ASCII only, which matches the store's NOCASE key: SQLite folds just ASCII letters there, so
    /// "Ann_1" and "ann_1" are one id.
    /// </summary>
    private static bool IsAccountChar(char c) => char.IsAsciiLetterOrDigit(c) || c == '_';

    /// <summary>
    /// The three account calls share Account and differ in the store operation passed in and in the
    /// flags that choose the shape of the answer.
    /// </summary>
    internal string Dispatch(string endpoint, RequestFields f, LocalServerHost.Session session) => endpoint switch
    {
        GameLogEndpoint => SaveGameLog(f, session),
        SupportEndpoint => SaveSupport(f, session),
        RegisterEndpoint => Account(f, session, (nid, id, pw) => Store.Register(nid, id, pw), registered: true),
        ChangePwEndpoint => Account(f, session, (nid, id, pw) => Store.ChangePassword(nid, id, pw), registered: false),
        RestoreEndpoint => Account(f, session, (nid, id, pw) => Store.Restore(nid, id, pw), registered: false, restore: true),
        _ => throw new RejectException(Codes.InvalidParams, "unknown endpoint"),
    };

    private string SaveGameLog(RequestFields f, LocalServerHost.Session session)
    {
        string key = f.Token("userkey", 32, 32, IsLowerHex);
        uint nid = f.UInt("nid");
        int level = f.Int("level", 1, 100_000);
        bool won = f.Flag("iswin");
        int left = f.Int("left", 0, 100_000);
        int boosters = f.Int("booster", 0, 100_000);
        int ingame = f.Int("ingame", 0, 100_000);
        int continues = f.Int("continue", 0, 100_000);
        int version = f.Int("clientversion", 0, int.MaxValue);
        f.EnsureAllRead();
        Member m = m_host.Authorise(nid, key, session);
        Store.AddGameLog(new GameLogRow(m.Nid, level, won, left, boosters, ingame, continues, version));
        return Answers.Error(Codes.Success);
    }

    private string SaveSupport(RequestFields f, LocalServerHost.Session session)
    {
        string key = f.Token("userkey", 32, 32, IsLowerHex);
        uint nid = f.UInt("nid");
        int market = f.Int("market", 0, 1000);
        int lan = f.Int("lan", 0, 8);
        string device = f.Text("device", 64);
        int type = f.Int("type", 0, 1);
        string productId = f.Token("productId", 0, 64, IsProductChar);
        int version = f.Int("version", 0, int.MaxValue);
        // An absent msg is refused, but an empty one passes and is stored as an empty string.
        string msg = SupportText(f.TakeOptional("msg"));
        f.EnsureAllRead();
        Member m = m_host.Authorise(nid, key, session);
        Store.AddSupport(new SupportMessageRow(m.Nid, type, productId, msg, market, lan, device, version));
        return Answers.Error(Codes.Success);
    }

    /// <summary>The player's text: at most 200 characters, line breaks and tabs kept, no other control characters.</summary>
    private static string SupportText(string? text)
    {
        if (text == null)
            throw new RejectException(Codes.ParamsCountMismatch, "missing msg");
        if (text.Length > MaxSupportLength)
            throw new RejectException(Codes.InvalidParams, "msg too long");
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsControl(c) && c is not ('\n' or '\r' or '\t'))
                throw new RejectException(Codes.InvalidParams, "bad character in msg");
            // A high surrogate must be followed by a low one. The ++i steps onto that partner so
            // the loop doesn't meet it again; a low surrogate seen by the next check is therefore
            // unpaired.
            if (char.IsHighSurrogate(c) && (i + 1 >= text.Length || !char.IsLowSurrogate(text[++i])))
                throw new RejectException(Codes.InvalidParams, "bad character in msg");
            if (char.IsLowSurrogate(c))
                throw new RejectException(Codes.InvalidParams, "bad character in msg");
        }
        return text;
    }

    /// <summary>
    /// Runs the shared checks, then the store operation, whose code is passed on unchanged unless
    /// it is Success.
    /// </summary>
    private string Account(RequestFields f, LocalServerHost.Session session, Func<uint, string, string, int> run, bool registered, bool restore = false)
    {
        string key = f.Token("userkey", 32, 32, IsLowerHex);
        uint nid = f.UInt("nid");
        string? id = f.TakeOptional("accountid");
        string? pw = f.TakeOptional("accountpw");
        f.EnsureAllRead();
        // Absent and empty differ: a missing accountid is rejected here, while an empty one is
        // answered with -15 after authorisation.
        if (id == null || pw == null)
            throw new RejectException(Codes.ParamsCountMismatch, "missing account field");
        Member m = m_host.Authorise(nid, key, session);
        if (id.Length == 0)
            return Answers.Error(AccountCodes.EmptyAccountId);
        // For example, "abc" is too short and "ab-cd" has a character outside the set; both give
        // -14.
        if (id.Length < AccountIdMin || id.Length > AccountIdMax || !id.All(IsAccountChar))
            return Answers.Error(AccountCodes.InvalidAccountId);
        // On restore, a password of impossible form is reported as a wrong one without asking the
        // store, so this answer comes even when the id is unknown.
        if (pw.Length < AccountPwMin || pw.Length > AccountPwMax || pw.Any(char.IsControl))
            return Answers.Error(restore ? AccountCodes.NoMatchAccountPw : Codes.InvalidParams);
        int code = run(m.Nid, id, pw);
        if (code != Codes.Success)
            return Answers.Error(code);
        // Registration echoes the id with the letter case the player typed, which is also how it
        // is stored.
        if (registered)
            return Answers.Text(Answers.Response(Codes.Success, new XElement("data", new XElement("info", new XAttribute("accountid", id)))));
        // Restore succeeds with an empty data element, a password change with the bare code.
        return restore ? Answers.Text(Answers.Response(Codes.Success, new XElement("data"))) : Answers.Error(Codes.Success);
    }
}

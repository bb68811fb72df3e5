/*
 * Follows one account across three runs of the game against the same local server. The first rig
 * registers it and saves coins, the second starts from an empty preference store and restores it,
 * and the third reuses that second store to show that the restore lasted. Each rig is disposed
 * before the next is built, since the calls go through the static ProtocolManager.Inst, and each
 * must Boot before it calls. Call turns a callback-style request into a plain result that can be
 * compared.
 */
using System.Collections;
using Tapclear.Engine;
using Tapclear.LocalServer;
using Tapclear.Net;

namespace Tapclear.Tests.Net;

/// <summary>The account and support calls of the shipped game against the local back end.</summary>
public class AccountRoundTripTests : IClassFixture<LocalServerFixture>
{
    private readonly LocalServerFixture m_fixture;

    public AccountRoundTripTests(LocalServerFixture fixture)
    {
        m_fixture = fixture;
        fixture.ResetRoutes();
    }

    /// <summary>
    /// Starts the request as a coroutine and runs the rig until the callback has filled the
    /// captured result. The caller's lambda passes the callback on, so one helper serves requests
    /// with different arguments.
    /// </summary>
    private static CallResult Call(OnlineRig rig, Func<ProtocolManager.Callback, IEnumerator> call)
    {
        CallResult? result = null;
        ProtocolManager.Inst.StartCoroutine(call((ret, error, code) => result = new CallResult(ret, error, code)));
        Assert.True(rig.Run(() => result != null), "the call never ended");
        return result!;
    }

    private static readonly CallResult s_ok = new(1, ProtocolError.None, 0);

    /// <summary>
    /// A refusal by the server arrives as result 2 with Err_ResponseFail; the response code alone
    /// tells one refusal from another.
    /// </summary>
    private static CallResult Refused(int code) => new(2, ProtocolError.Err_ResponseFail, code);

    [Fact]
    public void AnAccountRegisteredOnOneInstallationBringsItsDataToAWipedOneWithAnotherDevice()
    {
        LocalServerHost server = m_fixture.Server;
        uint firstMember;
        int firstCoin;
        using (OnlineRig rig = GameRig.Online(server.BaseUrl, new MemoryPreferenceStore()))
        {
            rig.Boot();
            rig.User.UpdateCoin(321, false);
            firstCoin = rig.User.coin;
            // The coins must reach the server before this rig ends, because the last rig expects
            // to load this total from there.
            Assert.Equal(s_ok, Call(rig, cb => ProtocolManager.Inst.SaveUserDataModifiedNormal(cb)));
            Assert.Equal(s_ok, Call(rig, cb => ProtocolManager.Inst.UpdateAccountRegister("Tap_Kim", "s3cret!", cb)));
            Assert.Equal("Tap_Kim", rig.User.account.accountId);
            Assert.Equal(s_ok, Call(rig, cb => ProtocolManager.Inst.SaveSupport(1, "", "Where did my hearts go?", cb)));
            firstMember = rig.User.memberNo;
            Assert.Equal("Where did my hearts go?", Assert.Single(server.Support.Store.SupportMessages(firstMember)).Message);
            // The password was sent in the registration above, yet no log line may contain it.
            Assert.DoesNotContain(rig.Log.Lines, l => l.Text.Contains("s3cret!", StringComparison.Ordinal));
        }

        // Kept outside the rig because the third start must find what the restore leaves in it.
        var wiped = new MemoryPreferenceStore();
        using (OnlineRig rig = GameRig.Online(server.BaseUrl, wiped))
        {
            rig.Boot();
            Assert.NotEqual(firstMember, rig.User.memberNo);
            // Differs from the registered id only in case, so ids must be matched without regard
            // to case.
            Assert.Equal(Refused(ResponseCode.AlreadyExistAccountId), Call(rig, cb => ProtocolManager.Inst.UpdateAccountRegister("tap_kim", "other1", cb)));
            Assert.Equal("", rig.User.account.accountId);
            Assert.Equal(Refused(ResponseCode.NoMatchAccountPw), Call(rig, cb => ProtocolManager.Inst.UpdateAccountRestore("Tap_Kim", "wrong1", cb)));
            // The id exists, but this member has not restored it yet, so the answer is
            // NoMatchAccountId. The refusals have to come before the successful restore below.
            Assert.Equal(Refused(ResponseCode.NoMatchAccountId), Call(rig, cb => ProtocolManager.Inst.UpdateAccountChangePW("Tap_Kim", "other1", cb)));
            Assert.Equal(s_ok, Call(rig, cb => ProtocolManager.Inst.UpdateAccountRestore("Tap_Kim", "s3cret!", cb)));
            // Left by the refused restore: the log names the protocol that failed, while the check
            // below keeps both passwords out.
            Assert.Contains(rig.Log.Errors, e => e == "[Protocol] ProtocolState.Error Protocol:AccountRestore");
            Assert.DoesNotContain(rig.Log.Lines, l => l.Text.Contains("s3cret!", StringComparison.Ordinal) || l.Text.Contains("wrong1", StringComparison.Ordinal));
        }

        // The next start of the wiped installation logs in as the account's member and loads its data.
        using (OnlineRig rig = GameRig.Online(server.BaseUrl, wiped))
        {
            rig.Boot();
            Assert.Equal(firstMember, rig.User.memberNo);
            Assert.Equal(firstCoin, rig.User.coin);
            Assert.Equal("Tap_Kim", rig.User.account.accountId);
        }
    }
}

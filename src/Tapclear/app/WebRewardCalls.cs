using System.Collections;
using Tapclear.Frame;
using Tapclear.Net;

namespace Tapclear.App;

/// <summary>
/// The login's reward calls: the web call that grants what support and events queued for the player, and the one
/// that puts the hearts team mates sent into the heart box.
/// </summary>
public sealed class WebRewardCalls : ILoginRewardCalls
{
    public IEnumerator GetUserReward(ProtocolManager.Callback? callback) => ProtocolManager.Inst.GetUserReward(callback);

    public IEnumerator GetUserTeamHeart(ProtocolManager.Callback? callback) => ProtocolManager.Inst.GetUserTeamHeart(callback);
}

using System.Xml;

namespace Tapclear.Net;

/// <summary>
/// What the team-hearts call writes into the player data; the player-data root implements it beside
/// <see cref="IUserDataSync"/>.
/// </summary>
public interface ITeamHeartSync
{
    /// <summary>Adds the team mates' hearts of the answer's "response/data" element to the heart box; false without a "teamheart_list".</summary>
    bool LoadFromServerTeamHeart(XmlNode? node);
}

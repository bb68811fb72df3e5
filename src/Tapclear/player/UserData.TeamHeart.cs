using System.Xml;

namespace Tapclear.Player;

public sealed partial class UserData
{
    /// <summary>The team-hearts answer: each team mate's heart becomes a gift in the heart box.</summary>
    public bool LoadFromServerTeamHeart(XmlNode? node) => m_heartBox.LoadFromServerTeamHeart(node);
}

using Tapclear.Assets;
using Tapclear.Engine;
using Tapclear.Player;

namespace Tapclear.App;

/// <summary>The profile pictures through the asset painters: the decoder of downloaded pictures and the painted default.</summary>
public sealed class PaintedProfilePictures : IProfilePictures
{
    public EngineTexture? Decode(byte[] bytes, string name) => ProfilePicture.Decode(bytes, name);

    public EngineTexture PaintDefault() => ProfilePicture.PaintDefault();
}

using Tapclear.Assets;
using Tapclear.Engine;

namespace Tapclear.Tests.Assets;

/// <summary>
/// The board's backdrop and the episode backgrounds let their pixels go once the renderer has them (as it does after
/// an upload) and paint exactly the same pixels again when they are next needed.
/// </summary>
public class RepaintedTextureTests
{
    [Fact]
    public void A_backdrop_let_go_is_painted_again_pixel_for_pixel_also_when_a_retry_shares_it()
    {
        using var board = GameRig.BareBoard();
        board.Build(1);
        EngineTexture first = board.Map.frameTexture!;
        byte[] painted = (byte[])first.Pixels.Clone();
        Assert.True(first.DropPixels());
        Assert.True(first.Pixels.AsSpan().SequenceEqual(painted));

        // A retry while the pixels are held shares them; one after they went paints them when asked.
        board.Build(1);
        EngineTexture shared = board.Map.frameTexture!;
        Assert.Same(first.Pixels, shared.Pixels);
        Assert.True(shared.DropPixels());
        board.Build(1);
        EngineTexture again = board.Map.frameTexture!;
        Assert.False(again.HoldsPixels);
        Assert.True(again.Pixels.AsSpan().SequenceEqual(painted));
        Assert.True(again.DropPixels());
        Assert.True(again.Pixels.AsSpan().SequenceEqual(painted));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(9)]
    public void An_episode_background_let_go_is_painted_again_pixel_for_pixel(int episode)
    {
        EngineTexture bg = EpisodeArt.LoadBackground("Texture/GameBg/game_bg_0" + episode)!;
        byte[] painted = (byte[])bg.Pixels.Clone();
        Assert.True(bg.DropPixels());
        Assert.False(bg.HoldsPixels);
        Assert.True(bg.Pixels.AsSpan().SequenceEqual(painted));
        Assert.Same(bg, EpisodeArt.GetBackground(episode));
    }
}

/*
 * Checks that sprites packed with a band height stay inside one run of that many rows, and that
 * sprites of different groups get bands of their own. The tests start with RectPacker on random
 * sizes, go on to an AtlasBuilder with two painted groups, and then take the game's own atlas. The
 * last test leaves bands out and checks the width that PaintedAtlas picks by packing at each
 * candidate width.
 */
using SkiaSharp;
using Tapclear.Assets;
using Tapclear.Engine;

namespace Tapclear.Tests.Assets;

/// <summary>Sprites packed in bands of rows, the lobby's apart from the rest, so a band holds one kind of picture.</summary>
public sealed class AtlasBandTests
{
    /// <summary>
    /// Compares the band of the first row with that of the last, y + height - 1, so a rectangle
    /// ending flush with a band line does not cross. With band 64 and y 60, height 4 ends on row 63
    /// and stays; height 5 ends on row 64 and crosses.
    /// </summary>
    private static bool Crosses(int y, int height, int band) => y / band != (y + height - 1) / band;

    [Fact]
    public void ThePacker_KeepsEveryRectangleInsideOneBand_WithoutOverlap_AndOnlyATallerOneCrosses()
    {
        // The fixed seed gives the same sizes on each run, so a failure can be repeated.
        var rng = new Random(9);
        var sizes = Enumerable.Range(0, 400).Select(_ => (rng.Next(4, 140), rng.Next(4, 140))).ToList();
        sizes.Add((60, 300));   // taller than a band
        const int Band = 128, Width = 512;
        (RectPacker.Placement[] places, int height) = RectPacker.Pack(sizes, Width, 2, Band);
        for (int i = 0; i < sizes.Count; i++)
        {
            (int w, int h) = sizes[i];
            // Placements come back in the order of the input, so i serves both lists. The padding
            // of 2 is kept at the left and the right.
            Assert.InRange(places[i].X, 2, Width - 2 - w);
            Assert.InRange(places[i].Y, 0, height - h);
            Assert.True(h > Band || !Crosses(places[i].Y, h, Band), $"rectangle {i} ({w}x{h} at {places[i].Y}) crosses a band line");
            for (int j = 0; j < i; j++)
            {
                // Two rectangles are apart when, on either axis, one ends at least the padding of
                // 2 before the other starts.
                bool apart = places[i].X + w + 2 <= places[j].X || places[j].X + sizes[j].Item1 + 2 <= places[i].X
                    || places[i].Y + h + 2 <= places[j].Y || places[j].Y + sizes[j].Item2 + 2 <= places[i].Y;
                Assert.True(apart, $"rectangles {i} and {j} overlap");
            }
        }
        long area = sizes.Sum(s => (long)s.Item1 * s.Item2);
        Assert.True(area >= 0.6 * Width * height, $"packing is loose: {area} of {Width * height}");
    }

    [Fact]
    public void AGroupStartsOnABandOfItsOwn_AndItsSpritesArePaintedThere()
    {
        var b = new AtlasBuilder();
        for (int i = 0; i < 30; i++)
            b.Add("play_" + i, 40 + i, 30, c => c.Clear(SKColors.Red));
        // Applies to the sprites added from here on; those already added keep their group.
        b.Group = 1;
        for (int i = 0; i < 20; i++)
            b.Add("lobby_" + i, 50, 20 + i, c => c.Clear(SKColors.Blue));
        Atlas atlas = b.Build("Banded", width: 256, padding: 2, bandRows: 64);

        Assert.Equal(64, atlas.Texture.BandRows);
        int playBottom = atlas.Sprites.Where(s => s.Name.StartsWith("play_")).Max(s => s.Y + s.Height);
        int lobbyTop = atlas.Sprites.Where(s => s.Name.StartsWith("lobby_")).Min(s => s.Y);
        // Rounds the end of the first group up to a band line: 130 becomes 192, while 128 is
        // already on a line and stays.
        Assert.True(lobbyTop >= (playBottom + 63) / 64 * 64, $"the lobby's sprites start at {lobbyTop}, in the band of the others ({playBottom})");
        Assert.All(atlas.Sprites, s => Assert.False(Crosses(s.Y, s.Height, 64), s.Name));
        byte[] p = atlas.Texture.Pixels;
        foreach (AtlasSprite s in atlas.Sprites)
        {
            // Byte offset of the sprite's centre pixel, at four bytes a pixel, red first.
            int i = ((s.Y + s.Height / 2) * atlas.Texture.Width + s.X + s.Width / 2) * 4;
            Assert.Equal(s.Name.StartsWith("play_") ? (255, 0, 0) : (0, 0, 255), (p[i], p[i + 1], p[i + 2]));
        }
    }

    [Fact]
    public void TheGameAtlas_HasNoBandHoldingBothALobbyPageAndAPictureOfALevel()
    {
        var builder = GameAtlases.CreateBuilder();
        Dictionary<string, int> groups = builder.Entries.ToDictionary(e => e.Name, e => e.Group);
        Atlas atlas = builder.Build("Banded", bandRows: GameAtlases.BandRows);
        const int Band = GameAtlases.BandRows;
        var kinds = new Dictionary<int, HashSet<int>>();
        foreach (AtlasSprite s in atlas.Sprites)
        {
            Assert.False(Crosses(s.Y, s.Height, Band), s.Name + " crosses a band line");
            if (!kinds.TryGetValue(s.Y / Band, out HashSet<int>? set))
                kinds[s.Y / Band] = set = new HashSet<int>();
            set.Add(groups[s.Name]);
        }
        // Bands without a sprite have no entry here, so each set holds at least one group.
        Assert.All(kinds, k => Assert.Single(k.Value));
        // Without these two checks the test would also pass if all sprites were in one group.
        Assert.Contains(atlas.Sprites, s => groups[s.Name] == 1 && s.Name.StartsWith("lobby_", StringComparison.Ordinal));
        Assert.Contains(atlas.Sprites, s => groups[s.Name] == 0 && s.Name.StartsWith("ingame_", StringComparison.Ordinal));
    }

    [Fact]
    public void AnAtlasWithoutBands_TakesTheWidthThatPacksItIntoTheFewestPixels()
    {
        // Two tall strips and some small pieces: at 2048 wide most of the texture would stay empty.
        var b = new AtlasBuilder();
        b.Add("strip_a", 64, 512, _ => { });
        b.Add("strip_b", 64, 512, _ => { });
        for (int i = 0; i < 12; i++)
            b.Add("piece_" + i, 100, 60, _ => { });
        int width = PaintedAtlas.TightestWidth(b);
        Assert.Equal(PaintedAtlas.Widths.Min(), width);
        foreach (int other in PaintedAtlas.Widths)
        {
            int Area(int w) => w * RectPacker.Pack(b.Entries.Select(e => (e.Width, e.Height)).ToList(), w, 2).Height;
            Assert.True(Area(width) <= Area(other), "width " + other + " packs tighter than " + width);
        }

        // A sprite wider than the narrow widths keeps the atlas wide enough for it.
        b.Add("logo", 1000, 300, _ => { });
        // The logo's 1000 pixels and a padding of 2 on both sides make 1004.
        Assert.True(PaintedAtlas.TightestWidth(b) >= 1004);
    }
}

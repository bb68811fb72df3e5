/*
 * Tests the painted atlas from packing, through the look of its tiles, to the copies kept on disk.
 * Many of the tests read one atlas that is built on first use and shared by the class, so they
 * must leave it unchanged. The disk tests each work in a temporary folder of their own and delete
 * it in a finally block; one of them also sets the process-wide data path. The last test hands the
 * shared atlas to ContactSheet, which writes pictures beside the test binaries.
 */
using Tapclear.Assets;
using Tapclear.Engine;

namespace Tapclear.Tests.Assets;

public class PaintedAtlasTests
{
    /// <summary>
    /// Built once, by the first test that asks. A test that dropped this atlas's pixels would
    /// change what the others see.
    /// </summary>
    private static readonly Lazy<Atlas> s_atlas = new(() => GameAtlases.CreateBuilder().Build("Test"));

    /// <summary>
    /// Takes x and y relative to the sprite and returns the stored, premultiplied bytes. For a
    /// sprite at (10, 20) in an atlas 512 wide, pixel (1, 2) starts at byte (22 * 512 + 11) * 4 =
    /// 45100. The coordinates are not checked against the sprite's size, so a larger x reads its
    /// neighbour.
    /// </summary>
    private static (byte R, byte G, byte B, byte A) Pixel(Atlas atlas, AtlasSprite s, int x, int y)
    {
        int i = ((s.Y + y) * atlas.Texture.Width + s.X + x) * 4;
        byte[] p = atlas.Texture.Pixels;
        return (p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    [Fact]
    public void Packer_places_every_rectangle_inside_the_bin_without_overlap()
    {
        var rng = new Random(5);
        var sizes = Enumerable.Range(0, 300).Select(_ => (rng.Next(4, 130), rng.Next(4, 130))).ToList();
        // With 2 pixels of padding on each side only 508 of the 512 are free, so this one cannot
        // be placed. It has to stay last: the loop stops before it and the area sum takes just the
        // first 300.
        sizes.Add((512, 3));
        (RectPacker.Placement[] places, int height) = RectPacker.Pack(sizes, 512, 2);
        for (int i = 0; i < sizes.Count - 1; i++)
        {
            Assert.InRange(places[i].X, 2, 512 - 2 - sizes[i].Item1);
            // Without bands the padding is also kept above the first row and below the last one.
            Assert.InRange(places[i].Y, 2, height - 2 - sizes[i].Item2);
            for (int j = 0; j < i; j++)
            {
                bool apart = places[i].X + sizes[i].Item1 + 2 <= places[j].X || places[j].X + sizes[j].Item1 + 2 <= places[i].X
                    || places[i].Y + sizes[i].Item2 + 2 <= places[j].Y || places[j].Y + sizes[j].Item2 + 2 <= places[i].Y;
                Assert.True(apart, $"rectangles {i} and {j} overlap");
            }
        }
        Assert.Equal(-1, places[^1].X);   // wider than the bin less its padding
        // Reasonably tight: the used area is at least 60 % of the bin.
        long area = sizes.Take(300).Sum(s => (long)s.Item1 * s.Item2);
        Assert.True(area >= 0.6 * 512 * height, $"packing is loose: {area} of {512 * height}");
    }

    [Fact]
    public void Atlas_holds_the_names_the_game_asks_for_with_their_slices()
    {
        Atlas atlas = s_atlas.Value;
        string[] colors = { "blue", "green", "orange", "purple", "red", "yellow" };
        foreach (string c in colors)
        {
            // The empty suffix stands for the plain tile.
            foreach (string suffix in new[] { "", "_rocket", "_bomb", "_disco" })
                Assert.True(atlas.Contains("ingame_icon_n_" + c + suffix), c + suffix);
            Assert.True(atlas.Contains("ingame_icon_b_disco_" + c));
            Assert.True(atlas.Contains("glow_hint_n_" + c));
        }
        for (int d = 0; d <= 9; d++)
        {
            Assert.True(atlas.Contains("indi_block_count_" + d));
            Assert.True(atlas.Contains("num_" + d + "_strok") && atlas.Contains("num_" + d + "_outline"));
        }
        AtlasSprite button = atlas.GetSprite("popup_button_blue_00")!;
        Assert.True(button.HasBorder);
        // Labels draw a glyph over its outline at the same position, which works only while both
        // have the same width.
        Assert.Equal(atlas.GetSprite("num_7")!.Width, atlas.GetSprite("num_7_outline")!.Width);
        // An unknown name gives null, not an exception.
        Assert.Null(atlas.GetSprite("no_such_sprite"));
        Assert.All(atlas.Sprites, s => Assert.True(s.X + s.Width <= atlas.Texture.Width && s.Y + s.Height <= atlas.Texture.Height));
    }

    [Fact]
    public void Painted_tile_has_its_outline_gloss_and_clear_corners()
    {
        Atlas atlas = s_atlas.Value;
        AtlasSprite green = atlas.GetSprite("ingame_icon_n_green")!;   // the rounded square
        int mid = green.Width / 2;
        var corner = Pixel(atlas, green, 1, 1);
        Assert.Equal(0, corner.A);
        // Walking down the middle from the top: transparent, then a dark outline, then the bright gloss.
        var outline = Enumerable.Range(0, mid).Select(y => Pixel(atlas, green, mid, y)).First(p => p.A > 200);
        // The search took the first pixel with alpha above 200, so the soft, half-transparent
        // pixels at the rim do not count. It throws if the upper half has no such pixel.
        Assert.True(outline.G < 110, $"outline too light: {outline}");
        // A fixed row, not one derived from the tile's size, so repainting the tile with other
        // proportions can mean moving it.
        var gloss = Pixel(atlas, green, mid, 22);
        Assert.True(gloss.R > 170 && gloss.G > 220 && gloss.B > 170, $"no gloss at the top: {gloss}");
        var body = Pixel(atlas, green, mid, mid + 10);
        // Green must lead both other channels by more than 60, so a white or grey centre fails
        // even though its green is high.
        Assert.True(body.G > body.R + 60 && body.G > body.B + 60, $"body is not green: {body}");
        // Premultiplied: no channel exceeds alpha.
        for (int y = 0; y < green.Height; y += 3)
        {
            for (int x = 0; x < green.Width; x += 3)
            {
                var p = Pixel(atlas, green, x, y);
                Assert.True(p.R <= p.A && p.G <= p.A && p.B <= p.A);
            }
        }
    }

    [Fact]
    public void Tile_shapes_differ_so_colours_are_not_the_only_cue()
    {
        Atlas atlas = s_atlas.Value;
        string[] colors = { "blue", "green", "orange", "purple", "red", "yellow" };
        // One mask for each colour, true where the tile is nearly opaque. Only alpha is read, so a
        // difference in colour alone cannot make two masks differ.
        var masks = colors.Select(c =>
        {
            AtlasSprite s = atlas.GetSprite("ingame_icon_n_" + c)!;
            var m = new bool[s.Width * s.Height];
            for (int y = 0; y < s.Height; y++)
                for (int x = 0; x < s.Width; x++)
                    m[y * s.Width + x] = Pixel(atlas, s, x, y).A > 200;
            return m;
        }).ToArray();
        for (int i = 0; i < masks.Length; i++)
        {
            for (int j = 0; j < i; j++)
            {
                // Zip pairs the pixels by index, so the count means something only if the tiles
                // have the same size. For tiles of 120 by 120, more than 14400 / 12 = 1200 pixels
                // have to differ.
                int differ = masks[i].Zip(masks[j]).Count(p => p.First != p.Second);
                Assert.True(differ > masks[i].Length / 12, $"{colors[i]} and {colors[j]} look alike in shape");
            }
        }
    }

    [Fact]
    public void Cached_atlas_loads_back_the_same_sprites_and_pixels_when_they_are_asked_for()
    {
        // A new name for each run keeps tests that run side by side out of each other's files.
        string dir = Path.Combine(Path.GetTempPath(), "tapclear-atlas-" + Guid.NewGuid().ToString("N"));
        try
        {
            Atlas atlas = s_atlas.Value;
            // A copy of an older painter version (in the old picture format too) goes when a new one is written.
            Directory.CreateDirectory(AtlasCache.FolderOf(dir, 6));
            File.WriteAllText(Path.Combine(AtlasCache.FolderOf(dir, 6), atlas.Name + ".png"), "old");
            // Belongs to another atlas in the same old folder, so saving this one must leave it
            // alone.
            File.WriteAllText(Path.Combine(AtlasCache.FolderOf(dir, 6), "OtherAtlas.txt"), "another atlas");
            Assert.True(AtlasCache.Save(dir, atlas, 7, atlas.Texture.Pixels));
            Assert.Equal(new[] { "OtherAtlas.txt" }, Directory.GetFiles(AtlasCache.FolderOf(dir, 6)).Select(Path.GetFileName));

            Assert.Null(AtlasCache.TryLoad(dir, atlas.Name, 8));   // another painter version paints anew
            Atlas back = AtlasCache.TryLoad(dir, atlas.Name, 7)!;
            Assert.Equal(atlas.Sprites.Count, back.Sprites.Count);
            AtlasSprite a = atlas.GetSprite("popup_bg")!, b = back.GetSprite("popup_bg")!;
            Assert.Equal((a.X, a.Y, a.Width, a.Height, a.BorderLeft, a.BorderBottom), (b.X, b.Y, b.Width, b.Height, b.BorderLeft, b.BorderBottom));
            // Has to come before the next line, since reading Pixels is what loads them.
            Assert.False(back.Texture.HoldsPixels);
            Assert.True(atlas.Texture.Pixels.AsSpan().SequenceEqual(back.Texture.Pixels));
        }
        finally
        {
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_cached_copy_opened_for_a_few_rows_reads_them_without_a_buffer_of_its_own()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tapclear-atlas-" + Guid.NewGuid().ToString("N"));
        try
        {
            Atlas atlas = s_atlas.Value;
            Assert.True(AtlasCache.Save(dir, atlas, 7, atlas.Texture.Pixels));
            // Only the function that opens the copy is kept; the texture's Pixels are not read, as
            // that would load the whole picture.
            Func<Stream?> source = AtlasCache.TryLoad(dir, atlas.Name, 7)!.Texture.PixelSource!;
            int rowBytes = atlas.Texture.Width * 4;
            // Allocated before the count starts, so that the caller's buffer is not part of the
            // result.
            var rows = new byte[rowBytes * 4];
            source()!.Dispose();   // the first opening's one-time costs
            // Counts this thread's allocations only, so tests on other threads do not disturb it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            using (Stream stream = source()!)
            {
                // Seeks from where the stream stands when opened, which is the first pixel and not
                // necessarily the start of the file.
                stream.Seek(rowBytes * 100L, SeekOrigin.Current);
                stream.ReadExactly(rows);
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(atlas.Texture.Pixels.AsSpan(rowBytes * 100, rows.Length).SequenceEqual(rows));
            // The limit is 8192 bytes. In an atlas 1024 wide four rows alone take 16384, so an
            // inner buffer of that size would be noticed.
            Assert.True(allocated < 8 << 10, allocated + " bytes allocated to read four rows");
        }
        finally
        {
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_damaged_copy_is_not_loaded_and_one_gone_after_loading_is_painted_again()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tapclear-atlas-" + Guid.NewGuid().ToString("N"));
        try
        {
            var tiny = new PaintedAtlas("TinyAtlas", 3, b => b.Add("dot", 9, 9, c => c.DrawCircle(4.5f, 4.5f, 4f, new SkiaSharp.SKPaint { Color = SkiaSharp.SKColors.Red })));
            // Set before the atlas is painted and before CacheFolder is read, so that the copy
            // goes to this test's folder.
            Application.PersistentDataPath = dir;
            (Atlas painted, byte[] expected, WeakReference paintedPixels) = PaintAndWaitForCopy(tiny);
            string copy = Path.Combine(AtlasCache.FolderOf(PaintedAtlas.CacheFolder, 3), "TinyAtlas" + AtlasCache.PixelExtension);

            // Once the copy is written and the pixels dropped, nothing holds the painted ones any more.
            Assert.True(painted.Texture.DropPixels());
            // (The worker that wrote the copy may still be returning from its task, which holds them that long.)
            Assert.True(SpinWait.SpinUntil(() =>
            {
                // A weak reference goes dead only after a collection finds the array unreachable,
                // so each try forces one.
                GC.Collect();
                GC.WaitForPendingFinalizers();
                return !paintedPixels.IsAlive;
            }, TimeSpan.FromSeconds(10)), "the painted pixels are still held");
            // The painted array is gone by now, so reading Pixels has to bring them back from the
            // copy.
            Assert.Equal(expected, painted.Texture.Pixels);

            // Kept in memory so that the file can be damaged in two ways and then restored.
            byte[] whole = File.ReadAllBytes(copy);
            File.WriteAllBytes(copy, whole[..^4]);   // cut short
            Assert.Null(AtlasCache.TryLoad(PaintedAtlas.CacheFolder, "TinyAtlas", 3));
            // This time the length is right and only the first byte is wrong, so the two refusals
            // have different causes.
            whole[0] = (byte)'X';                      // not a copy of ours
            File.WriteAllBytes(copy, whole);
            Assert.Null(AtlasCache.TryLoad(PaintedAtlas.CacheFolder, "TinyAtlas", 3));
            // Puts back the format's first byte. If the format ever starts with another one, this
            // line has to follow.
            whole[0] = (byte)'T';
            File.WriteAllBytes(copy, whole);

            // Makes the next Build start over instead of returning the atlas it already holds, so
            // it finds the restored copy on disk.
            tiny.Reset();
            Atlas loaded = tiny.Build();
            Assert.False(loaded.Texture.HoldsPixels);
            // Deleted after loading but before the first read of Pixels, which leaves painting as
            // the only way to get them.
            File.Delete(copy);
            Assert.Equal(expected, loaded.Texture.Pixels);
        }
        finally
        {
            Application.PersistentDataPath = null;
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Paints the atlas, waits for its copy; gives it, a copy of its pixels and a weak hold on the painted ones.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (Atlas, byte[], WeakReference) PaintAndWaitForCopy(PaintedAtlas tiny)
    {
        // The painted array is referred to only in this method. It is not inlined, so no leftover
        // local or register in the test can keep the array alive while the test waits for it to be
        // collected.
        Atlas painted = tiny.Build();
        // The source appears once a background worker has written the copy, hence the wait.
        Assert.True(SpinWait.SpinUntil(() => painted.Texture.PixelSource != null, TimeSpan.FromSeconds(20)), "no copy written");
        // The clone is a separate array, so holding it does not keep the painted one alive.
        return (painted, (byte[])painted.Texture.Pixels.Clone(), new WeakReference(painted.Texture.Pixels));
    }

    /// <summary>
    /// The value adds up the used neighbours: 1, 2, 4 for the row above, 8 and 16 for left and
    /// right, 32, 64, 128 for the row below. A used cell on the left alone, 8, gives upright edges
    /// in both left quarters; one diagonally below right, 128, gives just an outer corner there.
    /// </summary>
    [Theory]
    [InlineData(0, null, null, null, null)]
    [InlineData(8, "frame_line_tl_edge_v", null, "frame_line_bl_edge_v", null)]
    [InlineData(2 + 8, "frame_line_tl_inner", "frame_line_tr_edge_h", "frame_line_bl_edge_v", null)]
    [InlineData(128, null, null, null, "frame_line_br_outer")]
    [InlineData(255, "frame_line_tl_inner", "frame_line_tr_inner", "frame_line_bl_inner", "frame_line_br_inner")]
    public void Frame_line_quarters_follow_the_used_neighbours(int value, string? tl, string? tr, string? bl, string? br)
    {
        Assert.Equal(new[] { tl, tr, bl, br }, Enumerable.Range(0, 4).Select(q => FrameLinePieces.QuarterSprite(value, q)));
        // OfType drops the nulls, so only quarters that have a piece are looked up in the atlas.
        Assert.All(new[] { tl, tr, bl, br }.OfType<string>(), n => Assert.True(s_atlas.Value.Contains(n)));
    }

    [Fact]
    public void ContactSheetOfEverySprite()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "sprites.png");
        ContactSheet.Write(s_atlas.Value, path);
        // Shows only that a picture of some size was written; what is in it is for a person to
        // judge.
        Assert.True(new FileInfo(path).Length > 10000);
        ContactSheet.WriteBoard(s_atlas.Value, Path.Combine(AppContext.BaseDirectory, "board.png"));
        ContactSheet.WriteNumbers(s_atlas.Value, Path.Combine(AppContext.BaseDirectory, "numbers.png"), "num_", "1234567890x+-%:/");
        // When this variable is set, a further sheet shows the sprites whose names contain its
        // value, at three times the size in six columns.
        string? zoom = Environment.GetEnvironmentVariable("TAPCLEAR_SHEET_ZOOM");
        if (!string.IsNullOrEmpty(zoom))
            ContactSheet.Write(s_atlas.Value, Path.Combine(AppContext.BaseDirectory, "sprites-zoom.png"), 3f, n => n.Contains(zoom, StringComparison.Ordinal), 6);
    }
}

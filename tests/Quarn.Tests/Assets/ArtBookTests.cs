/*
 * Checks the drawn art by rendering it to bitmaps and measuring pixels, since a picture can exist
 * by name and still be blank, cut off or badly joined. Pictures come from ArtBook by name,
 * ArtRender turns them into bitmaps, and PixelStats reduces those to alpha, variance or colour
 * distance, which are compared with tolerances. Other tests cover lookup: names, folder order,
 * shared instances and refusals. Two smaller classes check cached snapshots and the noise and
 * soft-disc painting helpers. Bitmaps made here are disposed by the test that made them.
 */
using Quarn.Assets;
using SkiaSharp;

namespace Quarn.Tests.Assets;

public class ArtBookTests
{
    public static TheoryData<string> AllNames()
    {
        var data = new TheoryData<string>();
        foreach (var n in ArtBook.PictureNames) data.Add(n);
        return data;
    }

    /// <summary>Pictures meant to be faint: an empty socket, a ghost crown, overlays and soft masks.</summary>
    static readonly string[] Faint = ["Piece/Empty", "Crown/Blank", "Board/Grid4", "Board/Grid5", "Board/Light", "Mask/Remote", "HandShadow/Idle"];

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_picture_renders_at_two_sizes_with_real_content(string name)
    {
        // Faint pictures get much lower limits below: a peak alpha above 12 instead of 200, and a
        // variance above 2 instead of 40.
        bool faint = Faint.Contains(name);
        var pic = ArtBook.Picture(name);
        Assert.True(pic.CullRect.Width > 0 && pic.CullRect.Height > 0, $"{name} has no bounds");
        // The bounds lookup must equal the picture's own cull rectangle exactly, because layout
        // may use one and drawing the other.
        Assert.Equal(pic.CullRect, ArtBook.Bounds(name));
        foreach (var size in new[] { 48, 200 })
        {
            using var bmp = ArtRender.Render(pic, size);
            // "Blank" must be fully transparent, so it skips the visibility and variance checks,
            // which it could not pass.
            if (name == "Blank")
            {
                Assert.Equal(0, PixelStats.MaxAlpha(bmp));
                continue;
            }
            Assert.True(PixelStats.MaxAlpha(bmp) > (faint ? 12 : 200), $"{name} at {size}px is nearly invisible");
            // A flat fill or an empty box has next to no variance; real art has plenty.
            var variance = PixelStats.LumaVariance(bmp);
            Assert.True(variance > (faint ? 2 : 40), $"{name} at {size}px looks flat (luma variance {variance:0.0})");
        }
    }

    [Theory]
    [InlineData("Piece/")]
    [InlineData("Crown/")]
    [InlineData("Faces/")]
    [InlineData("Stones/")]
    [InlineData("Network")]
    [InlineData("OpType/")]
    [InlineData("Caption/")]
    [InlineData("Cell/LastMark")]
    [InlineData("Title")]
    [InlineData("Board/Frame")]
    [InlineData("Menu/")]
    [InlineData("Blank")]
    public void Cut_out_pictures_fade_to_nothing_all_round_their_edge(string prefix)
    {
        // Not only the corners: a glow or shadow cut off by the bounds shows as a hard line.
        var names = ArtBook.PictureNames.Where(n => n.StartsWith(prefix, StringComparison.Ordinal)).ToList();
        // A prefix that matches nothing would let the loop pass without testing anything, so an
        // empty list fails here.
        Assert.NotEmpty(names);
        foreach (var name in names)
        {
            using var bmp = ArtRender.Render(ArtBook.Picture(name), 160);
            // These are the last valid pixel indexes, not the sizes, so the loops below run up to
            // and including them. The first loop walks the top and bottom rows, the second the
            // left and right columns.
            int w = bmp.Width - 1, h = bmp.Height - 1;
            for (int x = 0; x <= w; x++)
                foreach (var y in new[] { 0, h })
                    Assert.True(bmp.GetPixel(x, y).Alpha < 12, $"{name} edge ({x},{y}) is not transparent");
            for (int y = 0; y <= h; y++)
                foreach (var x in new[] { 0, w })
                    Assert.True(bmp.GetPixel(x, y).Alpha < 12, $"{name} edge ({x},{y}) is not transparent");
        }
    }

    [Fact]
    public void The_board_frame_picture_leaves_the_board_opening_clear()
    {
        // 248 is 200 times 1.24, so the opening is 200 pixels wide and the frame about 24 on each
        // side. The margin rounds up and adds one more pixel to stay off the blended inner edge.
        using var bmp = ArtRender.Render(ArtBook.Picture("Board/Frame"), 248);
        // The board fills the middle 1/1.24 of the frame picture.
        int margin = (int)Math.Ceiling(248 * (1 - 1 / ArtBook.BoardFrameRatio) / 2) + 1;
        // Steps of three sample the opening on a grid, which is enough to find any sizeable paint
        // at far fewer pixel reads.
        for (int y = margin; y < 248 - margin; y += 3)
            for (int x = margin; x < 248 - margin; x += 3)
                Assert.True(bmp.GetPixel(x, y).Alpha == 0, $"frame paints inside the board at ({x},{y})");
        // Half the margin in from the left, at mid height, lies within the frame's left side.
        // Without this check an entirely empty picture would pass.
        Assert.Equal(255, bmp.GetPixel(margin / 2, 124).Alpha);
    }

    [Fact]
    public void DrawBoardFrame_draws_only_around_the_board()
    {
        // The bitmap leaves 50 pixels on each side of the board rectangle, so the frame has room
        // to be drawn outside it.
        using var bmp = new SKBitmap(new SKImageInfo(300, 300, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            ArtBook.DrawBoardFrame(canvas, new SKRect(50, 50, 250, 250));
        }
        // Sampling starts one pixel inside the rectangle, at 51 rather than 50, to keep clear of
        // antialiased edges.
        for (int y = 51; y < 249; y += 4)
            for (int x = 51; x < 249; x += 4)
                Assert.Equal(0, bmp.GetPixel(x, y).Alpha);
        // Both points lie 10 pixels outside the board, one to the left and one below, where the
        // frame must be solid.
        Assert.Equal(255, bmp.GetPixel(40, 150).Alpha);
        Assert.Equal(255, bmp.GetPixel(150, 260).Alpha);
    }

    [Theory]
    [InlineData("Marble/0")]
    [InlineData("Marble/24")]
    [InlineData("MarbleSlab")]
    [InlineData("Background")]
    [InlineData("Mask/Computer")]
    public void Surfaces_are_opaque_and_masks_fade_out(string name)
    {
        using var bmp = ArtRender.Render(ArtBook.Picture(name), 96);
        if (name.StartsWith("Mask/", StringComparison.Ordinal))
        {
            // A reflection mask must fade to nothing at its rim.
            Assert.True(bmp.GetPixel(0, 0).Alpha < 8);
            // The middle of the top edge is closer to the mask's centre than the corner is, so it
            // is allowed more remaining alpha: under 40 instead of under 8.
            Assert.True(bmp.GetPixel(48, 0).Alpha < 40);
        }
        else
        {
            // A minimum alpha of 255 proves that each pixel is opaque, so nothing behind a surface
            // can show through.
            Assert.Equal(255, PixelStats.MinAlpha(bmp));
        }
    }

    [Fact]
    public void Marble_tiles_are_different_cuts_of_one_slab()
    {
        // The tile size also gives the edge indexes used below: column or row 79 of one tile meets
        // column or row 0 of the next.
        const int px = 80;
        var tiles = Enumerable.Range(0, 25).Select(k => ArtRender.Render(ArtBook.Picture($"Marble/{k}"), px)).ToArray();
        try
        {
            // Starting b at a + 1 compares each pair once, 300 pairs in all, and never a tile with
            // itself.
            for (int a = 0; a < 25; a++)
                for (int b = a + 1; b < 25; b++)
                    Assert.True(PixelStats.ImageDistance(tiles[a], tiles[b]) > 2.0, $"tiles {a} and {b} look the same");

            // These sums cover only left-to-right neighbours. Each true seam is paired with a
            // comparison against an unrelated tile, so both averages use the same count.
            double joined = 0, unrelated = 0;
            int pairs = 0;
            for (int k = 0; k < 25; k++)
            {
                // Tiles are numbered in reading order on a 5 by 5 slab: tile 7 is row 1, column 2,
                // with tile 8 to its right and tile 12 below.
                int row = k / 5, col = k % 5;
                // Tiles in the last column have no right-hand neighbour; k + 1 would be the start
                // of the next row.
                if (col < 4)
                {
                    // The seam between neighbours is as smooth as any step inside a tile.
                    double seam = PixelStats.ColumnDistance(tiles[k], px - 1, tiles[k + 1], 0);
                    // The step between the tile's own last two columns is the yardstick. The limit
                    // of 2.5 times that plus 1.5 keeps a nearly flat edge, with a step close to
                    // zero, from failing on tiny differences.
                    double inside = PixelStats.ColumnDistance(tiles[k], px - 2, tiles[k], px - 1);
                    Assert.True(seam < inside * 2.5 + 1.5, $"tile {k} does not continue into tile {k + 1} (seam {seam:0.00}, inside {inside:0.00})");
                    joined += seam;
                    // Seven places on, wrapping at 25, never lands on the right-hand neighbour:
                    // tile 0 is set against tile 7, and tile 20 against tile 2.
                    unrelated += PixelStats.ColumnDistance(tiles[k], px - 1, tiles[(k + 7) % 25], 0);
                    pairs++;
                }
                // The same check downwards: the last pixel row of tile k against the first row of
                // tile k + 5. The bottom row of tiles has nothing below it.
                if (row < 4)
                {
                    double seam = PixelStats.RowDistance(tiles[k], px - 1, tiles[k + 5], 0);
                    double inside = PixelStats.RowDistance(tiles[k], px - 2, tiles[k], px - 1);
                    Assert.True(seam < inside * 2.5 + 1.5, $"tile {k} does not continue into tile {k + 5} (seam {seam:0.00}, inside {inside:0.00})");
                }
            }
            // The seam limits alone could be met by tiles with little contrast. Requiring true
            // neighbours to differ by less than 60% of the unrelated average shows that the edges
            // really belong together.
            Assert.True(joined / pairs < unrelated / pairs * 0.6, "edges of neighbouring tiles match no better than unrelated ones");
        }
        finally
        {
            // The tiles are rendered together before any check, so they are released here even
            // when an assertion throws.
            foreach (var t in tiles) t.Dispose();
        }
    }

    [Theory]
    [InlineData("Faces", 8)]
    [InlineData("Stones", 3)]
    [InlineData("Marble", 25)]
    [InlineData("Crown", 4)]
    [InlineData("Network", 3)]
    [InlineData("Piece/My", 6)]
    [InlineData("Piece/Op", 6)]
    public void Folders_hold_enough_pictures_in_order(string folder, int atLeast)
    {
        Assert.Contains(folder, ArtBook.FolderNames);
        var members = ArtBook.FolderMembers(folder);
        var pictures = ArtBook.Folder(folder);
        Assert.True(members.Count >= atLeast, $"{folder} holds {members.Count}");
        Assert.Equal(members.Count, pictures.Count);
        // Comparing instances index by index proves that both lists share one order and that a
        // folder hands out the same picture objects as a lookup by full name.
        for (int i = 0; i < members.Count; i++) Assert.Same(ArtBook.Picture(members[i]), pictures[i]);
        // The folder is whatever precedes the last slash, so "Piece/My/11" belongs to "Piece/My"
        // and would not be accepted as a direct member of "Piece".
        Assert.All(members, m => Assert.Equal(folder, m[..m.LastIndexOf('/')]));
    }

    [Fact]
    public void Marble_folder_is_the_25_tiles_in_reading_order()
    {
        // The order must be numeric. Sorting the names as text would put "Marble/10" before
        // "Marble/2" and scramble the slab.
        Assert.Equal(Enumerable.Range(0, 25).Select(k => $"Marble/{k}"), ArtBook.FolderMembers("Marble"));
    }

    [Theory]
    [InlineData("Background")]
    [InlineData("Title")]
    [InlineData("Piece/My")]
    [InlineData("Piece/MyJoker")]
    [InlineData("Piece/Op")]
    [InlineData("Piece/OpJoker")]
    [InlineData("Piece/Empty")]
    [InlineData("Crown/Gold")]
    [InlineData("Crown/Silver")]
    [InlineData("Crown/Broken")]
    [InlineData("Crown/Blank")]
    [InlineData("Caption/Win")]
    [InlineData("Caption/Lose")]
    [InlineData("Caption/Draw")]
    [InlineData("Network/Connected")]
    [InlineData("Network/Disconnected")]
    [InlineData("Cell/LastMark")]
    [InlineData("Board/Frame")]
    [InlineData("Blank")]
    public void Names_the_game_looks_up_exist(string name)
    {
        Assert.True(ArtBook.Contains(name));
        Assert.NotNull(ArtBook.Picture(name));
    }

    [Theory]
    [InlineData("Simple")]
    [InlineData("Donuts")]
    [InlineData("Lost Corner")]
    [InlineData("Curtain Call")]
    [InlineData("Nightmare")]
    [InlineData("Dog-ear")]
    [InlineData("Long Distance")]
    [InlineData("Fandango")]
    [InlineData("Misdirection")]
    [InlineData("Root 2")]
    [InlineData("Qubit")]
    [InlineData("Quantum")]
    [InlineData("Alternative")]
    public void Every_stage_has_its_name_picture_and_both_thumbnails(string stage)
    {
        // A stage needs three pictures: one under its bare name, the plain thumbnail, and the
        // selected one, which has the suffix "_on".
        Assert.True(ArtBook.Contains(stage));
        Assert.True(ArtBook.Contains($"StagePanel/{stage}"));
        Assert.True(ArtBook.Contains($"StagePanel/{stage}_on"));
        using var off = ArtRender.Render(ArtBook.Picture($"StagePanel/{stage}"), 64);
        using var on = ArtRender.Render(ArtBook.Picture($"StagePanel/{stage}_on"), 64);
        // Existence is not enough: if both names gave nearly the same picture, a player could not
        // see which stage is selected.
        Assert.True(PixelStats.ImageDistance(off, on) > 3, $"{stage}: the selected thumbnail looks like the plain one");
    }

    [Fact]
    public void Stage_thumbnails_show_their_own_stones()
    {
        // "Donuts" has its stone in the middle, "Lost Corner" in the upper right: the boards differ
        // there and match in a cell that is empty on both.
        // Rendered at the nominal size, so card units are pixels.
        var bounds = ArtBook.Bounds("StagePanel/Donuts");
        Assert.Equal(240, (int)bounds.Width);
        // Rendering with the longer side at its own length gives a scale of 1, so the card
        // coordinates used in Cell need no conversion.
        int longSide = (int)Math.Max(bounds.Width, bounds.Height);
        using var donuts = ArtRender.Render(ArtBook.Picture("StagePanel/Donuts"), longSide);
        using var corner = ArtRender.Render(ArtBook.Picture("StagePanel/Lost Corner"), longSide);
        // Mean colour difference between the two thumbnails within one board cell. An 8-pixel
        // inset on each side keeps the cell's borders out. A cell is 33.6 wide, so Cell(2, 2)
        // reads x from 111 to 128 and y from 105 to 122, which is 324 pixels.
        double Cell(int row, int col)
        {
            // The thumbnail board is 168 wide, 36 from the left and 30 from the top.
            const float step = 168f / 5;
            double d = 0; int n = 0;
            // The row loop sets y and the inner loop also counts n, so the average uses the pixels
            // really read, whatever the rounding of the start positions.
            for (int y = (int)(30 + row * step + 8); y < 30 + (row + 1) * step - 8; y++)
                for (int x = (int)(36 + col * step + 8); x < 36 + (col + 1) * step - 8; x++, n++)
                {
                    SKColor a = donuts.GetPixel(x, y), b = corner.GetPixel(x, y);
                    d += (Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue)) / 3.0;
                }
            return d / n;
        }
        Assert.True(Cell(2, 2) > 25, $"centre cells look alike ({Cell(2, 2):0.0})");
        Assert.True(Cell(0, 4) > 25, $"corner cells look alike ({Cell(0, 4):0.0})");
        // The empty cell is the control: it shows that the two cards otherwise match, so the large
        // differences above come from the stones and not from different backgrounds.
        Assert.True(Cell(3, 0) < 2, $"an empty cell differs ({Cell(3, 0):0.0})");
    }

    [Fact]
    public void Pictures_are_built_once_and_kept()
    {
        Assert.Same(ArtBook.Picture("Crown/Gold"), ArtBook.Picture("Crown/Gold"));
        // A repeated name would make the full count larger than the distinct count.
        Assert.Equal(ArtBook.PictureNames.Count, ArtBook.PictureNames.Distinct().Count());
    }

    [Fact]
    public void Unknown_names_are_refused_by_name()
    {
        var e = Assert.Throws<KeyNotFoundException>(() => ArtBook.Picture("Piece/Nobody"));
        // The message must contain the requested name, so that a misspelt lookup can be traced
        // from the exception alone.
        Assert.Contains("Piece/Nobody", e.Message);
        var f = Assert.Throws<KeyNotFoundException>(() => ArtBook.Folder("Nowhere"));
        Assert.Contains("Nowhere", f.Message);
        // Null is refused as a bad argument, not reported as a name that was not found.
        Assert.Throws<ArgumentNullException>(() => ArtBook.Picture(null!));
    }

    /// <summary>
    /// The last two rows show that a joker is red whatever its value, even 0 or 1. The second row
    /// shows that a plain zero counts as non-negative and stays black.
    /// </summary>
    [Theory]
    [InlineData(true, false, 11, false)]
    [InlineData(false, false, 0, false)]
    [InlineData(true, false, -7, true)]
    [InlineData(false, false, -23, true)]
    [InlineData(true, true, 0, true)]
    [InlineData(false, true, 1, true)]
    public void DrawPiece_letters_negatives_and_jokers_in_red(bool mine, bool joker, int value, bool red)
    {
        using var bmp = new SKBitmap(new SKImageInfo(200, 200, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            ArtBook.DrawPiece(canvas, new SKRect(0, 0, 200, 200), mine, joker, value);
        }
        // Only the middle 120 by 80 pixels are counted, where the lettering sits, so the rim of
        // the piece does not add to either total. Antialiased pixels between the two colour limits
        // count as neither.
        int redInk = 0, darkInk = 0;
        for (int y = 60; y < 140; y++)
            for (int x = 40; x < 160; x++)
            {
                var c = bmp.GetPixel(x, y);
                if (c.Red > 170 && c.Green < 60 && c.Blue < 60) redInk++;
                if (c.Red < 60 && c.Green < 60 && c.Blue < 60) darkInk++;
            }
        if (red)
        {
            // Of the 9,600 pixels read, more than 200 must have the expected colour. Up to 49 of
            // the other are tolerated, so a few stray shading pixels do not fail the test.
            Assert.True(redInk > 200, $"expected red lettering, found {redInk} red pixels");
            Assert.True(darkInk < 50, $"expected no black lettering, found {darkInk} dark pixels");
        }
        else
        {
            Assert.True(darkInk > 200, $"expected black lettering, found {darkInk} dark pixels");
            Assert.True(redInk < 50, $"expected no red lettering, found {redInk} red pixels");
        }
    }

    [Fact]
    public void PieceText_matches_the_board_text()
    {
        // A joker's value is ignored: 5 still gives "-0", the text that marks it on the board.
        Assert.Equal("-0", ArtBook.PieceText(joker: true, value: 5));
        Assert.Equal("-23", ArtBook.PieceText(joker: false, value: -23));
        Assert.Equal("11", ArtBook.PieceText(joker: false, value: 11));
    }
}

public class ArtBookSnapshotTests
{
    [Fact]
    public void Snapshot_is_the_picture_at_that_pixel_size_and_is_kept()
    {
        // Width and height are both part of what identifies a kept image: the same pair returns
        // the same instance, another pair a different one.
        var image = ArtBook.Snapshot("Crown/Gold", 128, 104);
        Assert.Equal(128, image.Width);
        Assert.Equal(104, image.Height);
        Assert.Same(image, ArtBook.Snapshot("Crown/Gold", 128, 104));
        Assert.NotSame(image, ArtBook.Snapshot("Crown/Gold", 64, 52));

        // ImageDistance needs matching sizes. Rendering with a longer side of 128 gives the
        // snapshot's 128 by 104, provided the picture has those proportions.
        using var direct = ArtRender.Render(ArtBook.Picture("Crown/Gold"), 128);
        using var fromImage = SKBitmap.FromImage(image);
        Assert.True(PixelStats.ImageDistance(direct, fromImage) < 1.0);
        // A zero width is refused even though the name is valid, and an unknown name is refused
        // even though the size is valid.
        Assert.Throws<ArgumentOutOfRangeException>(() => ArtBook.Snapshot("Crown/Gold", 0, 10));
        Assert.Throws<KeyNotFoundException>(() => ArtBook.Snapshot("Crown/Tin", 10, 10));
    }
}

public class ArtKitTests
{
    [Theory]
    [InlineData(0.045f, 2)]
    [InlineData(0.35f, 1)]
    [InlineData(0.0035f, 4)]
    public void Baked_noise_repeats_without_a_seam(float frequency, int octaves)
    {
        // Paint three tiles' worth; where one tile meets the next must be as smooth as anywhere else.
        using var paint = ArtKit.NoisePaint(frequency, octaves, 5f, SKColors.White, 1f);
        // Finds the tile width by doubling from 64 until it holds at least six noise periods or
        // reaches 1024. Frequency 0.045 gives 256, 0.35 stays at 64, and 0.0035 stops at 1024. The
        // columns checked below are seams only if NoisePaint arrives at the same width.
        int tile = 64;
        while (tile < 1024 && tile * frequency < 6f) tile *= 2;
        using var bmp = new SKBitmap(new SKImageInfo(tile * 3, 16, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Black);
            canvas.DrawRect(0, 0, tile * 3, 16, paint);
        }
        // Three tiles in a row have two joins; their steps are added here and halved in the
        // assertion.
        double seam = PixelStats.ColumnDistance(bmp, tile - 1, bmp, tile) + PixelStats.ColumnDistance(bmp, 2 * tile - 1, bmp, 2 * tile);
        double typical = 0;
        // Samples every fourth column step inside the first tile, staying 8 pixels from its ends.
        // For a 64-pixel tile that is 12 samples, matching the divisor (64 - 16) / 4.
        for (int x = 8; x < tile - 8; x += 4) typical += PixelStats.ColumnDistance(bmp, x, bmp, x + 1);
        typical /= (tile - 16) / 4;
        Assert.True(seam / 2 < typical * 3 + 2, $"seam {seam / 2:0.00} against a typical step of {typical:0.00}");
        // Completely flat output would have no visible seam and pass the check above, so some
        // variance is required as well.
        Assert.True(PixelStats.LumaVariance(bmp) > 5, "the noise came out flat");
    }

    [Fact]
    public void Soft_disc_fades_like_a_blurred_circle()
    {
        using var bmp = new SKBitmap(new SKImageInfo(100, 100, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            // Centre 50 and radius 30 put the nominal edge at x = 80, with a blur sigma of 4.
            ArtKit.SoftDisc(canvas, new SKPoint(50, 50), 30, 4, SKColors.Black);
        }
        Assert.True(bmp.GetPixel(50, 50).Alpha > 250, "the middle is solid");
        // A blurred edge passes through about half strength at its nominal position, so alpha
        // should be near 127 here.
        Assert.InRange(bmp.GetPixel(80, 50).Alpha, 100, 155);
        Assert.True(bmp.GetPixel(93, 50).Alpha < 5, "the fade ends about three sigma out");
        // Four pixels inside the edge must be stronger than four pixels outside, which rules out a
        // fade running the wrong way.
        Assert.True(bmp.GetPixel(76, 50).Alpha > bmp.GetPixel(84, 50).Alpha);
    }
}

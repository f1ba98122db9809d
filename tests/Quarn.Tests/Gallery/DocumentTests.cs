/*
 * Holds the shipped HTML pages and pictures against the rules model, so that documents and game
 * cannot drift apart. DocumentPictures.Build supplies named example boards, which Example looks
 * up. Those boards are first checked against values written here by hand, and then serve as the
 * measure for the numbers marked in the rules pages. The remaining tests follow the links of each
 * page and render the pictures afresh, sampling colours to see that pieces are where the model has
 * them.
 */
using System.Text.RegularExpressions;
using Quarn.Assets;
using Quarn.Gallery;
using Quarn.Model;
using Quarn.Services;
using SkiaSharp;

namespace Quarn.Tests.Gallery;

/// <summary>
/// The shipped documents: every number a worked example states is what the rules model computes,
/// every page and picture is there, and the pictures come from the table's own drawing.
/// </summary>
public sealed partial class DocumentTests
{
    private static readonly string Folder = DocumentLinks.DefaultFolder;
    private static readonly string[] Languages = ["en", "ja"];
    private static readonly string[] Pages = ["guide.html", "rules.html", "manual.html"];

    /// <summary>
    /// Single fails both on an unknown name and on a name used twice, so a misspelt key in a page
    /// shows up as an error, not as a skipped check.
    /// </summary>
    private static RuleExample Example(string name) => DocumentPictures.Build().Single(e => e.Name == name);

    /// <summary>
    /// Pages print negatives with the typographic minus sign (U+2212), while the model's text and
    /// int.Parse use the ASCII hyphen.
    /// </summary>
    private static string Plain(string s) => s.Replace('−', '-').Trim();

    [Theory]
    // The walk-through: each step's values and totals, as the placement rules give them.
    [InlineData("count", "1,2", "14")]
    [InlineData("step2", "1,1", "4")]
    [InlineData("step2", "1,2", "-7")]
    [InlineData("step3", "1,1", "-4")]
    [InlineData("step3", "1,2", "7")]
    [InlineData("step3", "2,1", "-0")]
    [InlineData("step4", "2,2", "-4")]
    [InlineData("step5", "3,0", "-0")]
    [InlineData("final", "2,2", "23")]
    [InlineData("final", "2,3", "-23")]
    public void The_examples_compute_as_the_rules_say(string example, string cell, string shown)
    {
        var e = Example(example);
        // Cells are written row first: "1,2" is row 1, column 2. The comparison is on text because
        // "-0" and "0" would be the same integer.
        var yx = cell.Split(',').Select(int.Parse).ToArray();
        Assert.Equal(shown, e.Board[yx[0], yx[1]].ScoreText);
    }

    [Fact]
    public void The_walk_through_undoes_to_an_empty_board_and_the_final_match_is_closed()
    {
        var step5 = Example("step5").Board;
        // Five pieces lie on the 16 squares of the 4 x 4 board, leaving 11 empty.
        Assert.Equal(11, step5.Score.empty);
        Assert.True(step5[3, 0].Joker);
        // Passing false takes a piece off again, here from the last placed back to the first.
        // Placing a piece changes its neighbours, as when (1,1) goes from 4 to -4 between step 2
        // and step 3, so a score of zero at the end shows that those changes were undone too.
        foreach (var (y, x, p) in new[] { (3, 0, new QuarnPiece(true, 0, false)), (2, 2, new(false, 1, false)), (2, 1, new(true, 0, true)), (1, 2, new(false, -7, false)), (1, 1, new(true, 11, false)) })
            step5.PutPiece(new Position(y, x), p, false);
        Assert.Equal(new Quarn.Model.Score(0, 0, 16), step5.Score);

        var final = DocumentPictures.FinalMatch();
        Assert.True(final.Closed);
        Assert.Equal(0, final.myHands.Stock + final.opHands.Stock);
        Assert.Equal(final.Evaluate, final.Result);
    }

    /// <summary>
    /// Finds the numbers a page marks for checking. For data-cell="step2 1,2"&gt;−7&lt; the groups
    /// are "cell", "step2 1,2" and "−7". The text must follow the tag directly: if another tag
    /// comes first, the number is not matched and not checked.
    /// </summary>
    [GeneratedRegex("""data-(cell|total)="([^"]+)"[^>]*>([^<]+)<""")]
    private static partial Regex Stated();

    [Theory]
    [InlineData("en")]
    [InlineData("ja")]
    public void Every_number_the_rules_page_states_is_the_models(string language)
    {
        var html = File.ReadAllText(Path.Combine(Folder, language, "rules.html"));
        var checkedCount = 0;
        foreach (Match m in Stated().Matches(html))
        {
            var key = m.Groups[2].Value.Split(' ');
            var e = Example(key[0]);
            var text = Plain(m.Groups[3].Value);
            if (m.Groups[1].Value == "cell")
            {
                var yx = key[1].Split(',').Select(int.Parse).ToArray();
                Assert.Equal(e.Board[yx[0], yx[1]].ScoreText, text);
            }
            else
            {
                // Picks out the signed integers and ignores the words around them, so one pattern
                // serves both languages. My score must come first. A hyphen right before a digit
                // reads as a sign, so "5-3" would give 5 and -3.
                var numbers = Regex.Matches(text, "-?[0-9]+").Select(n => int.Parse(n.Value)).ToArray();
                Assert.Equal([e.Board.Score.myScore, e.Board.Score.opScore], numbers);
            }
            checkedCount++;
        }
        // Each example is referred to at least once.
        Assert.All(DocumentPictures.Build(), e => Assert.Contains($"\"{e.Name}", html));
        // Without this floor, a change of markup that stopped the pattern from matching would let
        // the test pass having checked nothing.
        Assert.True(checkedCount > 10, $"only {checkedCount} stated numbers found");
    }

    [Fact]
    public void Every_page_is_shipped_in_both_languages_and_links_only_to_what_is_there()
    {
        foreach (var language in Languages)
            foreach (var page in Pages)
            {
                var path = Path.Combine(Folder, language, page);
                var html = File.ReadAllText(path);
                Assert.Contains($"<html lang=\"{language}\">", html);
                // A value containing # or : does not match, which leaves out anchors and addresses
                // with a scheme. The others are resolved against the language's own folder.
                foreach (Match m in Regex.Matches(html, """(?:src|href)="([^"#:]+)"""))
                    Assert.True(File.Exists(Path.Combine(Folder, language, m.Groups[1].Value)), $"{language}/{page} links to missing {m.Groups[1].Value}");
            }
    }

    /// <summary>Strongly red pixels minus strongly blue ones in a cell of a 4 x 4 board picture.</summary>
    private static int Hue(SKBitmap bmp, int row, int col)
    {
        var inner = bmp.Width / ArtBook.BoardFrameRatio;
        var step = inner / 4;
        // The frame is equally wide on all sides of a square picture, so this one margin serves as
        // the top offset too.
        var left = (bmp.Width - inner) / 2;
        var n = 0;
        for (var y = (int)(left + row * step); y < (int)(left + (row + 1) * step); y++)
            for (var x = (int)(left + col * step); x < (int)(left + (col + 1) * step); x++)
            {
                var c = bmp.GetPixel(x, y);
                // Red must also beat green, or yellowish wood such as (200, 160, 60) would count
                // as red. (200, 60, 60) adds one and (40, 90, 200) takes one away.
                if (c.Red > c.Blue + 80 && c.Red > c.Green + 80) n++;
                else if (c.Blue > c.Red + 80) n--;
            }
        return n;
    }

    [Fact]
    public void The_pictures_are_drawn_from_the_rules_model()
    {
        // QUARN_DOC_PICTURES=src/Quarn/documents/pictures writes the shipped copies again.
        var target = Environment.GetEnvironmentVariable("QUARN_DOC_PICTURES");
        var folder = string.IsNullOrEmpty(target) ? Path.Combine(Path.GetTempPath(), "quarn-doc-pictures-" + Guid.NewGuid().ToString("N")) : target;
        try
        {
            var paths = DocumentPictures.WriteAll(folder);
            Assert.Equal(DocumentPictures.Build().Count, paths.Count);
            foreach (var path in paths)
            {
                using var bmp = SKBitmap.Decode(path);
                Assert.Equal(DocumentPictures.Size, bmp.Width);
                // Only the presence of the shipped copy is checked; its pixels are not compared
                // with the fresh drawing.
                Assert.True(File.Exists(Path.Combine(Folder, "pictures", Path.GetFileName(path))), $"{Path.GetFileName(path)} is not shipped");
            }
            // The step-4 board as the table shows it: a red piece where red moved, a blue one where blue did.
            using var step4 = SKBitmap.Decode(paths.Single(p => p.EndsWith("rules-step4.png", StringComparison.Ordinal)));
            Assert.True(Hue(step4, 2, 2) > 0, "red piece at row 2, column 2");
            Assert.True(Hue(step4, 1, 1) < 0, "blue piece at row 1, column 1");
        }
        finally
        {
            // Only the temporary folder is removed; one named by the variable holds the pictures
            // the caller asked for.
            if (string.IsNullOrEmpty(target)) Directory.Delete(folder, recursive: true);
        }
    }
}

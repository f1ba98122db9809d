using Quarn.Assets;

namespace Quarn.Tests.Assets;

public class ContactSheetTests
{
    /// <summary>
    /// Writes the contact sheet and one PNG per picture when QUARN_ART_OUT names a folder,
    /// so anyone can look at the art; without it, this only renders the sheet in memory.
    /// </summary>
    [Fact]
    public void Contact_sheet_renders_every_picture()
    {
        var folder = Environment.GetEnvironmentVariable("QUARN_ART_OUT");
        var target = string.IsNullOrEmpty(folder) ? Path.Combine(Path.GetTempPath(), "quarn-art-" + Guid.NewGuid().ToString("N")) : folder;
        try
        {
            ArtRender.WriteContactSheet(target, ArtBook.PictureNames, "contact-sheet.png");
            Assert.True(new FileInfo(Path.Combine(target, "contact-sheet.png")).Length > 10_000);
            if (!string.IsNullOrEmpty(folder))
            {
                ArtRender.WriteTablePreview(folder, 1000, 5);
                ArtRender.WriteTablePreview(folder, 1000, 4);
                int size = int.TryParse(Environment.GetEnvironmentVariable("QUARN_ART_SIZE"), out var s) ? s : 512;
                foreach (var name in ArtBook.PictureNames)
                {
                    using var bmp = ArtRender.Render(ArtBook.Picture(name), size);
                    ArtRender.SavePng(bmp, Path.Combine(folder, name.Replace('/', '_').Replace(' ', '_') + ".png"));
                }
            }
        }
        finally
        {
            if (string.IsNullOrEmpty(folder)) Directory.Delete(target, recursive: true);
        }
    }
}

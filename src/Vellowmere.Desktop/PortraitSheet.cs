/*
 * Draws a grid of animal portraits into an off-screen texture, reads it back and saves it as one
 * image. Write needs an open window, because it draws and measures text through raylib, and an
 * atlas that already holds the art. The looks set the order and number of cells; the animal table
 * only supplies names.
 */
using System.Numerics;
using Raylib_cs;
using Vellowmere.Desktop.Art;
using Vellowmere.Game.Bestiary;

namespace Vellowmere.Desktop;

/// <summary>
/// Every animal's portrait on one sheet with its name under it (--portrait-sheet PATH), so the
/// whole bestiary's art can be reviewed at a glance.
/// </summary>
public static class PortraitSheet
{
    private const int Cell = 180;
    private const int Picture = 156;
    /// <summary>
    /// Room under each cell for two lines: the label starts 4 below the cell and the body plan 24
    /// below, ending at 38 of these 44.
    /// </summary>
    private const int Caption = 44;
    private const int Columns = 12;

    public static void Write(string path, SpriteAtlas atlas, Font font)
    {
        var animals = new DBAnimals(DBAnimals.LoadShippedTable(), DBAnimalSprites.LoadShipped());
        var looks = SpriteCatalog.ShippedLooks();
        // Rounds up so a part-filled last row still counts: 25 looks give (25 + 11) / 12 = 3 rows.
        var rows = (looks.Count + Columns - 1) / Columns;
        var width = Columns * Cell;
        var height = rows * (Cell + Caption);
        var target = Raylib.LoadRenderTexture(width, height);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(250, 244, 228, 255));
        for (var i = 0; i < looks.Count; i++)
        {
            var look = looks[i];
            // For i = 14 this gives column 2, x = 360, and row 1, y = 224.
            var x = i % Columns * Cell;
            var y = i / Columns * (Cell + Caption);
            Raylib.DrawRectangleRounded(new Rectangle(x + 6, y + 6, Cell - 12, Cell - 12), 0.2f, 8, new Color(255, 252, 240, 255));
            // Without a sprite the card stays empty but keeps its caption, so the gap shows.
            if (atlas.TryGet(SpriteNames.Animal(look.id), out var tex))
            {
                var dest = new Rectangle(x + (Cell - Picture) / 2f, y + (Cell - Picture) / 2f, Picture, Picture);
                Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), dest, Vector2.Zero, 0f, Color.White);
            }
            var name = animals.Dict_DataAnimals.TryGetValue(look.id, out var data) ? data.name : look.id;
            var label = look.id + " " + name;
            var size = 17f;
            var measured = Raylib.MeasureTextEx(font, label, size, 0f);
            // A label 200 wide shrinks to 17 * 174 / 200, about 14.8; it is measured again because
            // centring needs the new width.
            if (measured.X > Cell - 6) size *= (Cell - 6) / measured.X;
            measured = Raylib.MeasureTextEx(font, label, size, 0f);
            Raylib.DrawTextEx(font, label, new Vector2(x + (Cell - measured.X) / 2f, y + Cell + 4), size, 0f, new Color(62, 39, 35, 255));
            var plan = look.bodyPlan.ToString();
            var planSize = Raylib.MeasureTextEx(font, plan, 14f, 0f);
            Raylib.DrawTextEx(font, plan, new Vector2(x + (Cell - planSize.X) / 2f, y + Cell + 24), 14f, 0f, new Color(141, 110, 99, 255));
        }
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        // Render textures are stored bottom row first, so the picture is turned upright before
        // saving.
        Raylib.ImageFlipVertical(ref image);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        Raylib.UnloadRenderTexture(target);
        // Thrown only after the image and texture are released, so a failed export frees them too.
        if (!ok) throw new IOException($"Could not write the portrait sheet {path}.");
        Console.WriteLine($"portrait sheet {path} animals={looks.Count}");
    }
}

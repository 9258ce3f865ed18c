using Engine;
using Engine.Rendering;
using Engine.Ui;
using QRCoder;

namespace Game.Ui.Screens.SignIn;

/// <summary>Draws a text as a QR code (ISO/IEC 18004) into a texture: dark modules on white, with the standard quiet zone.</summary>
public static class QrTexture
{
    /// <summary>
    /// The QR code of <paramref name="text"/>, <paramref name="pixelsPerModule"/> pixels to a module, the quiet zone of
    /// four modules included. Error correction level M, which a phone's camera reads well off a screen.
    /// </summary>
    public static Texture2D Render(string text, int pixelsPerModule)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentOutOfRangeException.ThrowIfLessThan(pixelsPerModule, 1);
        using var generator = new QRCodeGenerator();
        using var data = generator.CreateQrCode(text, QRCodeGenerator.ECCLevel.M);
        var modules = data.ModuleMatrix;
        var size = modules.Count;
        var texture = new Texture2D(size * pixelsPerModule, size * pixelsPerModule, "qr") { Smooth = false };
        var dark = new Color32(0, 0, 0, 255);
        var light = new Color32(255, 255, 255, 255);
        for (var row = 0; row < size; row++)
        {
            for (var column = 0; column < size; column++)
            {
                var color = modules[row][column] ? dark : light;
                // Textures count rows from the bottom: row 0 of the code is the top row of the picture.
                var y0 = (size - 1 - row) * pixelsPerModule;
                for (var dy = 0; dy < pixelsPerModule; dy++)
                {
                    for (var dx = 0; dx < pixelsPerModule; dx++)
                    {
                        texture.SetPixel(column * pixelsPerModule + dx, y0 + dy, color);
                    }
                }
            }
        }
        texture.Apply();
        return texture;
    }

    /// <summary>Whether the module at (column, row) of a texture made by <see cref="Render"/> is dark.</summary>
    public static bool IsDark(Texture2D texture, int pixelsPerModule, int column, int row)
    {
        var modules = texture.Width / pixelsPerModule;
        return texture.GetPixel(column * pixelsPerModule, (modules - 1 - row) * pixelsPerModule).R < 128;
    }
}

using StackTide.Engine;

namespace StackTide.Game.Art;

/// <summary>The cell sprite: a light bevelled square in greys, so the renderer's colour tints it.</summary>
public static class BlockArt
{
    public const int Size = 64;

    /// <summary>One world unit per cell.</summary>
    public static Sprite CreateBevelledSquare(string name = "block")
    {
        var tex = new Texture(Size, Size, name);
        const int bevel = 7;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // Rows are stored from the top, so small y is the upper edge.
                int left = x, right = Size - 1 - x, top = y, bottom = Size - 1 - y;
                int edge = Math.Min(Math.Min(left, right), Math.Min(top, bottom));
                float shade;
                if (edge < bevel)
                {
                    // Light falls from the upper left: the upper and left rims are bright, the others dark.
                    bool lit = Math.Min(top, left) <= Math.Min(bottom, right);
                    shade = lit ? 1.0f : 0.68f;
                    shade += (bevel - edge) * (lit ? 0f : -0.015f);
                }
                else
                {
                    // A gentle vertical gradient on the face.
                    shade = 0.9f - 0.08f * (y - bevel) / (Size - 2f * bevel);
                }
                tex.SetPixel(x, y, new Color(shade, shade, shade, 1f));
            }
        }
        tex.Apply();
        return new Sprite(tex, pixelsPerUnit: Size, name: name);
    }
}

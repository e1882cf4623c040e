using Quillmarch.Engine.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Quillmarch.Desktop.Rendering;

/// <summary>Engine colours are straight alpha; everything the host draws is premultiplied.</summary>
public static class Colors
{
    public static XnaColor Premultiplied(Color c) =>
        new((byte)((c.R * c.A + 127) / 255), (byte)((c.G * c.A + 127) / 255), (byte)((c.B * c.A + 127) / 255), c.A);

    public static readonly Color Missing = new(255, 0, 255);
}

namespace Bedside.Desktop.Session;

/// <summary>Conversions from the engine's float colour to Raylib's byte colour.</summary>
internal static class Colors
{
    public static Color ToRaylib(this Bedside.Engine.Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static Color ToRaylib(this Bedside.Engine.Color c, float alphaScale) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alphaScale));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)((v * 255f) + 0.5f), 0, 255);
}

namespace Game.Render;

/// <summary>Hue functions of the look: the hue of a colour, and a value interpolated around the colour wheel.</summary>
public static class MathUtils
{
    /// <summary>The hue in degrees (0 to 360) of a colour; a grey has hue 0.</summary>
    public static float HueFromRGB(float r, float g, float b)
    {
        float max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b));
        if (max == min) return 0;
        float d = max - min;
        if (r == max) return 60 * (g - b) / d + (g < b ? 360 : 0);
        if (g == max) return 60 * (b - r) / d + 120;
        return 60 * (r - g) / d + 240;
    }

    /// <summary>Interpolates between six values placed at hues 0, 60, 120, 180, 240 and 300 degrees; 0 and out-of-range hues give red.</summary>
    public static float LerpByHue(float hue, float redValue, float yellowValue, float greenValue, float cyanValue, float blueValue, float magentaValue)
    {
        static float Lerp(float a, float b, float t) => a + (b - a) * t;
        if (hue > 0 && hue <= 60) return Lerp(redValue, yellowValue, hue / 60);
        if (hue > 60 && hue < 120) return Lerp(yellowValue, greenValue, (hue - 60) / 60);
        if (hue >= 120 && hue < 180) return Lerp(greenValue, cyanValue, (hue - 120) / 60);
        if (hue >= 180 && hue < 240) return Lerp(cyanValue, blueValue, (hue - 180) / 60);
        if (hue >= 240 && hue < 300) return Lerp(blueValue, magentaValue, (hue - 240) / 60);
        if (hue >= 300 && hue <= 360) return Lerp(magentaValue, redValue, (hue - 300) / 60);
        return redValue;
    }
}

namespace entry.res;

/// <summary>A button part's drop shadow in one state: shown when the flag is 1, with its colour and offset.</summary>
internal readonly record struct ButtonShadow(int Flg, Color Color, Vector2 Distance)
{
    public static readonly ButtonShadow None = new(0, Color.Black, Vector2.Zero);

    /// <summary>From a setter's arguments: the flag, a colour 0xRRGGBB with an alpha, the offset.</summary>
    public static ButtonShadow From(int flg, int color, float alpha, Vector2 distance) => new(flg, Utils.HexToColor(color).WithAlpha(alpha), distance);
}

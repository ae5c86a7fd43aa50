using System.Numerics;
using Engine;

namespace entry.res;

public partial class CommonBtn
{
    /// <summary>The image look of one state: tint with alpha and the drop shadow.</summary>
    private sealed class ImageStyle
    {
        public Color Color = Color.White;
        public int ShadowFlg;
        public Color ShadowColor = Color.Black;
        public Vector2 ShadowDistance;
    }
}

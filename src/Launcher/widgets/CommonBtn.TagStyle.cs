using System.Numerics;
using Engine;

namespace entry.res;

public partial class CommonBtn
{
    /// <summary>The tag picture's look in one state: position, tint (its alpha is the tag's alpha) and drop shadow.</summary>
    private sealed class TagStyle
    {
        public float TagImageX;
        public float TagImageY;
        public Color TagImageColor = Color.White;
        public int TagShadowFlg;
        public Color TagShadowColor = Color.Black;
        public Vector2 TagShadowDistance;
    }
}

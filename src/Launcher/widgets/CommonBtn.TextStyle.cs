/*
 * Holds one button state's label settings; CreateBtnText fills the normal one and copies it over
 * the other two.
 */
using Engine;

namespace entry.res;

public partial class CommonBtn
{
    /// <summary>The text look of one state.</summary>
    private sealed class TextStyle
    {
        public string TextValue = "";
        public float FontSize = 30f;
        public Color TextColor = Color.White;
        public int Bold;
        public int OutLineColor = -1;
        public float OutLineWidth;
        public float TextX;
        public float TextY;

        /// <summary>
        /// Gives each state its own object, so reassigning a field in one leaves the others
        /// unchanged.
        /// </summary>
        public TextStyle Copy() => (TextStyle)MemberwiseClone();
    }
}

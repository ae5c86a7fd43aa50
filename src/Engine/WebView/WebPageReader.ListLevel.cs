namespace Engine.WebView;

internal sealed partial class WebPageReader
{
    /// <summary>One open list: ordered or not, and the number its next item takes.</summary>
    private sealed class ListLevel
    {
        public ListLevel(bool ordered, int start)
        {
            Ordered = ordered;
            Next = start;
        }

        public bool Ordered { get; }

        public int Next { get; set; }
    }
}

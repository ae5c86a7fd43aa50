namespace entry; internal static class Placeholder { }

namespace Player;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("the player comes with the window work");
        return args.Length;
    }
}

namespace GameWords;

/// <summary>The riddles of the sample game: a clue read aloud and the word it describes.</summary>
public static class RiddleBook
{
    private static readonly (string Clue, string Answer)[] Riddles =
    {
        ("有头无颈，有眼无眉，无脚能走，有翅难飞。", "鱼"),
        ("千条线，万条线，掉到水里看不见。", "雨"),
        ("一物生来身穿三百多件衣，每天脱一件，年底剩张皮。", "日历"),
    };

    /// <summary>How many riddles the book holds.</summary>
    public static int Count => Riddles.Length;

    /// <summary>The riddle of the day: the book read round by the day number.</summary>
    public static (string Clue, string Answer) ForDay(int day)
    {
        int index = ((day % Riddles.Length) + Riddles.Length) % Riddles.Length;
        return Riddles[index];
    }
}

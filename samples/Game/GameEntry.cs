using System.Collections;
using System.Numerics;
using Engine;
using Engine.Code;
using Engine.Content;
using Engine.Logging;
using Engine.Resources;
using Engine.Routines;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using entry;
using entry.utils;
using StbImageSharp;

/// <summary>
/// The sample game's entry component, put on the object "Main" by the launcher. It builds a small screen of its own,
/// loads its second code assembly from the launcher's byte cache, shows a picture and a text of its content, and
/// then closes the launch screen with the fade.
/// </summary>
[RequiresRectTransform]
public sealed class GameEntry : ScriptComponent
{
    /// <summary>The line the game logs once it has been entered; tests and scripts wait for it.</summary>
    public const string EnteredLogLine = "sample game entered";

    private const string WordsAssemblyFile = "GameWords.dll";
    private const string WelcomeTextKey = "welcome";
    private const string PosterKey = "poster.png";
    private const float CloseDelaySeconds = 1.5f;

    /// <summary>
    /// Both fields are set by BuildScreen and filled in later by Play and ShowPoster, which use
    /// them without a null check.
    /// </summary>
    private SdfText? welcome;
    private Image? poster;

    protected override void OnCreated()
    {
        var launcher = GameLauncher.Instance;
        // With no launcher instance the array is empty and the log line reports 0 bytes.
        byte[] ownBytes = launcher?.ReadBytesFromCache("HotUpdate.dll") ?? Array.Empty<byte>();
        // Logged before the screen is built, so this line shows that the game's code runs, not
        // that its content loaded.
        Log.Info($"{EnteredLogLine}: HotUpdate.dll read back from the launcher's cache, {ownBytes.Length} bytes");
        // the mini-program start loads no font; the game brings its own so the age-rating prompt can show
        Utils.FONT_ASSET ??= DefaultFont.Get();
        BuildScreen();
        StartRoutine(Play());
    }

    private void BuildScreen()
    {
        Stretch(SceneObject.RectTransform);
        var background = Child("Background").AddComponent<Image>();
        Stretch(background.RectTransform);
        background.Color = Color.FromBytes(0x1B, 0x22, 0x3A);

        Label("Title", "迷雾推理 · 示例游戏", 72f, new Vector2(0f, 0.86f), FontStyle.Bold, Color.FromBytes(0xF5, 0xD7, 0x8E));
        poster = Child("Poster").AddComponent<Image>();
        Place(poster.RectTransform, new Vector2(0.5f, 0.62f), new Vector2(640f, 640f));
        // A plain colour holds the poster's place until ShowPoster succeeds; if the picture fails,
        // it stays.
        poster.Color = Color.FromBytes(0x2E, 0x38, 0x5C);
        welcome = Label("Welcome", "正在读取内容...", 44f, new Vector2(0f, 0.38f), FontStyle.Normal, Color.White);
        Label("Riddle", ReadRiddle(), 48f, new Vector2(0f, 0.24f), FontStyle.Normal, Color.FromBytes(0xB8, 0xC4, 0xE8));
    }

    // Loads the second code assembly from its cached bytes first: only then can the game's code that uses it run.
    private static string ReadRiddle()
    {
        var launcher = GameLauncher.Instance;
        if (launcher == null) return "";
        try
        {
            // Only a missing cache entry or a bad assembly image is handled, leaving the riddle
            // line blank. Any other exception leaves through BuildScreen and OnCreated, before
            // Play is started.
            CodeLoader.LoadFromBytes(launcher.ReadBytesFromCache(WordsAssemblyFile));
        }
        catch (Exception e) when (e is KeyNotFoundException or BadImageFormatException)
        {
            Log.Error($"sample game: {WordsAssemblyFile} cannot be loaded: {e.Message}");
            return "";
        }
        return RiddleOfToday();
    }

    /// <summary>
    /// Kept as a method of its own because the runtime resolves GameWords when it compiles the
    /// method that uses it. Merged into ReadRiddle, that could happen before LoadFromBytes has run.
    /// </summary>
    private static string RiddleOfToday()
    {
        // The day is taken in UTC and runs from 1 to 366, so 1 February is day 32 and the riddle's
        // day changes at midnight UTC.
        var (clue, _) = GameWords.RiddleBook.ForDay(DateTime.UtcNow.DayOfYear);
        return "今日谜题：" + clue;
    }

    private IEnumerator Play()
    {
        var text = ContentSystem.LoadAssets<TextAsset>(WelcomeTextKey);
        yield return text;
        if (text.Status == OperationStatus.Succeeded && text.Result.Count > 0)
        {
            string message = text.Result[0].Text.Trim();
            var (shown, logged) = WhatThisLaunchDid();
            welcome!.Text = message + "\n" + shown;
            Log.Info($"sample game: \"{WelcomeTextKey}\" says: {message.Replace('\n', ' ')}");
            Log.Info($"sample game: {logged}");
        }
        else
        {
            Log.Error($"sample game: the text \"{WelcomeTextKey}\" did not load: {text.Error?.Message}");
        }
        var picture = ContentSystem.LoadAssets<TextAsset>(PosterKey);
        yield return picture;
        if (picture.Status == OperationStatus.Succeeded && picture.Result.Count > 0) ShowPoster(picture.Result[0].Bytes);
        else Log.Error($"sample game: the picture \"{PosterKey}\" did not load: {picture.Error?.Message}");

        yield return Wait.Seconds(CloseDelaySeconds);
        GameLauncher.Instance?.CloseGameLanucher(true);
    }

    // The content cannot know whether it came just now; the launcher counts what this run downloaded.
    private static (string Shown, string Logged) WhatThisLaunchDid()
    {
        long bytes = AssetsUpdate.DownloadedBytes;
        if (bytes <= 0) return ("本次启动没有下载更新。", "this launch downloaded no update");
        string size = Utils.ConverToSize(bytes);
        return ($"本次启动下载了 {size} 的更新。", $"this launch downloaded {size} of updates from the content server");
    }

    private void ShowPoster(byte[] png)
    {
        try
        {
            // Four channels are forced whatever the PNG holds, to match Rgba32 below: a 640 by 640
            // picture always yields 1,638,400 bytes.
            var image = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
            var texture = new Texture(PosterKey, image.Width, image.Height, TextureFormat.Rgba32, image.Data);
            poster!.Sprite = Sprite.FromTexture(PosterKey, texture);
            poster.Color = Color.White;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // the decoder reports damaged pictures with several exception types
            Log.Error($"sample game: the picture \"{PosterKey}\" cannot be decoded: {e.Message}");
        }
    }

    /// <summary>
    /// Only anchor.Y is used; the horizontal anchors are fixed at 0.08 and 0.92. The height grows
    /// with the font to leave room for wrapped lines: size 72 gives 230.4.
    /// </summary>
    private SdfText Label(string name, string text, float size, Vector2 anchor, FontStyle style, Color color)
    {
        var label = Child(name).AddComponent<SdfText>();
        var rect = label.RectTransform;
        rect.AnchorMin = new Vector2(0.08f, anchor.Y);
        rect.AnchorMax = new Vector2(0.92f, anchor.Y);
        rect.SizeDelta = new Vector2(0f, size * 3.2f);
        rect.AnchoredPosition = Vector2.Zero;
        label.Text = text;
        label.FontSize = size;
        label.FontStyle = style;
        label.Color = color;
        label.HorizontalAlignment = HorizontalTextAlignment.Center;
        label.VerticalAlignment = VerticalTextAlignment.Middle;
        label.WordWrapping = true;
        label.RaycastTarget = false;
        return label;
    }

    private SceneObject Child(string name)
    {
        var child = SceneObject.CreateWithRect(name);
        child.Transform.SetParent(SceneObject.Transform);
        return child;
    }

    /// <summary>
    /// Anchors at opposite corners with zero offsets make the rectangle fill its parent.
    /// </summary>
    private static void Stretch(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
    }

    /// <summary>
    /// Both anchors fall on one point, so the size alone sets the extent and does not follow the
    /// parent's.
    /// </summary>
    private static void Place(RectTransform rect, Vector2 anchor, Vector2 size)
    {
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = Vector2.Zero;
    }
}

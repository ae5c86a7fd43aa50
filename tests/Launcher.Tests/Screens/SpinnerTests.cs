/*
 * Checks the loading spinner on a live scene: its nodes after creation, its turning by whole
 * frames, what stopping resets, and its label. Each test builds a spinner through NewSpinner,
 * switches it with SetLoadingFlg and moves time on with Host.Step, then compares the stored Angle
 * with the angle the picture really has. The two are read apart because they can differ.
 */
using entry.ui;

namespace Launcher.Tests.Screens;

public sealed class SpinnerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has its own scene.
    /// </summary>
    private readonly ScreenScene scene = new();

    /// <summary>
    /// The font is loaded before any spinner is built, since the spinner has a text label.
    /// </summary>
    public SpinnerTests() => scene.LoadFont();

    public void Dispose() => scene.Dispose();

    private CommonLoadingUI NewSpinner() => scene.Show<CommonLoadingUI>("LoadingUI", s => s.Create());

    private static float PictureAngle(CommonLoadingUI spinner)
    {
        // The engine can report a clockwise turn as a positive angle, so 358 becomes -2 and 340
        // becomes -20, while 0 stays 0.
        float z = ScreenScene.Node(spinner, "LoadingPic").Transform.LocalEulerAngles.Z;
        return z > 0f ? z - 360f : z;
    }

    [Fact]
    public void A_new_spinner_matches_its_node_table_and_stands_still()
    {
        var spinner = NewSpinner();
        scene.Host.Step(5);

        // With an empty prefix the table's paths start with a slash, as in "/LoadingPic". The
        // root's row is skipped and the slash trimmed, because the check looks below the spinner
        // itself.
        NodeTable.Check(spinner.SceneObject, ScreenTables.Spinner("", GameLauncherUtil.CANVAS_W, GameLauncherUtil.CANVAS_H, shown: true)
            .Skip(1).Select(n => n with { Path = n.Path.TrimStart('/') }).ToArray(), ScreenScene.AppPictures);
        Assert.False(spinner.IsTurning);
        Assert.Equal(0f, PictureAngle(spinner));
    }

    // two degrees clockwise a frame, whatever the frame time: -2 ... -360, then 0
    [Theory]
    [InlineData(1, -2f)]
    [InlineData(90, -180f)]
    [InlineData(179, -358f)]
    [InlineData(180, -360f)]
    [InlineData(181, 0f)]
    [InlineData(182, -2f)]
    [InlineData(362, 0f)]
    public void A_turning_spinner_turns_by_the_frame(int frames, float angle)
    {
        var spinner = NewSpinner();
        spinner.SetLoadingFlg(true);

        scene.Host.Step(frames);

        Assert.Equal(angle, spinner.Angle);
        // A full turn looks the same as none, so the stored -360 is seen as 0 on the picture.
        Assert.Equal(angle == -360f ? 0f : angle, PictureAngle(spinner), 0.01f);
    }

    [Fact]
    public void Stopping_resets_the_stored_angle_but_leaves_the_picture_and_the_next_start_goes_on_from_minus_two()
    {
        var spinner = NewSpinner();
        spinner.SetLoadingFlg(true);
        scene.Host.Step(10);

        spinner.SetLoadingFlg(false);
        scene.Host.Step(3);

        Assert.Equal(0f, spinner.Angle);
        Assert.Equal(-20f, PictureAngle(spinner), 0.01f);
        spinner.SetLoadingFlg(true);
        scene.Host.Step();
        // Going on from the picture's old angle would give -22.
        Assert.Equal(-2f, PictureAngle(spinner), 0.01f);
    }

    [Fact]
    public void The_spinner_text_can_be_changed()
    {
        var spinner = NewSpinner();

        spinner.SetLoadingText("正在打开");

        Assert.Equal("正在打开", ScreenScene.Node(spinner, "LoadingText").GetComponent<Engine.Text.SdfText>()!.Text);
    }
}

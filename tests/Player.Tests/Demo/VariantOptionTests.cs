/*
 * Checks how PlayerOptions.Parse turns --variant into a built-in package, and that a bad, missing
 * or conflicting choice throws PlayerOptionsException with a message for the user. Only parsing is
 * tested; no player is started.
 */
namespace Player.Tests.Demo;

public sealed class VariantOptionTests
{
    [Fact]
    public void The_mini_program_variant_runs_the_second_built_in_package()
    {
        // The two calls cover both spellings, the value as the next argument and after an equals
        // sign.
        var standard = PlayerOptions.Parse(new[] { "--variant", "standard" });
        var mini = PlayerOptions.Parse(new[] { "--variant=mini-program" });

        // The standard variant leaves the package path null, while mini-program fills it in.
        Assert.Equal((BuiltinPackage.Standard, null), (standard.Variant, standard.PackagePath));
        Assert.Equal(BuiltinPackage.MiniProgram, mini.Variant);
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "app-mini-program.zip"), mini.PackagePath);
        Assert.True(File.Exists(mini.PackagePath), "the build makes the mini-program package next to the player");
    }

    /// <summary>
    /// In the second case the next argument is itself an option, so it counts as a missing value
    /// and not as a variant called "--reset".
    /// </summary>
    [Theory]
    [InlineData("--variant", "phone", "--variant \"phone\" is not a variant: use standard or mini-program")]
    [InlineData("--variant", "--reset", "--variant needs a value: standard or mini-program")]
    public void A_bad_variant_names_the_value_and_the_choices(string option, string value, string message)
    {
        var e = Assert.Throws<PlayerOptionsException>(() => PlayerOptions.Parse(new[] { option, value }));

        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void A_variant_and_a_package_cannot_both_choose_the_package()
    {
        // Creates a real empty file, so a missing package cannot be the reason for the refusal.
        string package = Path.GetTempFileName();
        try
        {
            var e = Assert.Throws<PlayerOptionsException>(() => PlayerOptions.Parse(new[] { "--package", package, "--variant", "standard" }));

            Assert.Contains("give only one of them", e.Message);
        }
        finally
        {
            File.Delete(package);
        }
    }
}

/*
 * Damages the packaged assembly list with seeded mutations and checks how the launcher's loading
 * step ends for each one: read, read but naming a missing file, or refused. A case installs a
 * bundle holding the damaged list, launches a host over it, starts the content system and then
 * runs LoadAssemblies as a routine. The bundle has to be installed before the launch, and the log
 * is cleared after initialization so that the error lines checked belong to the loading step.
 */
using Engine.Code;
using Faults.Tests.Fuzzing;

namespace Faults.Tests.BadInput;

/// <summary>The downloaded assembly list "AssemblyConfig" damaged, read by the launcher's code-loading step.</summary>
public sealed class AssemblyConfigFaults : IDisposable
{
    private readonly PackagedContent content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void A_damaged_list_ends_the_loading_step_with_a_line_naming_it_or_is_read_as_it_stands()
    {
        var states = FuzzRun.Run(seed: 1601, random => JsonMutations.Apply(random, PackagedContent.AssemblyList), input =>
        {
            content.InstallBundleWith("AssemblyConfig.json", input.Bytes);
            using var launch = content.Launch();
            var host = launch.Host;
            var init = PackagedContent.Finish(host, ContentSystem.Initialize());
            Assert.True(init.Status == OperationStatus.Succeeded, "the content system did not start: " + init.Error);
            // a launcher whose creation hook has not run: the test drives its loading step
            var holder = new SceneObject("GameLauncher");
            // Has to come before AddComponent: on an active object, adding the launcher would run
            // its creation hook and begin a launch of its own.
            holder.SetActive(false);
            var launcher = holder.AddComponent<GameLauncher>();
            host.Capture.Clear();

            var routine = new SceneObject("runner").AddComponent<RoutineOwner>().StartRoutine(launcher.LoadAssemblies());
            Assert.True(HostFrames.RunUntil(host, () => routine.IsDone), "the loading step never ended");

            var errors = host.Capture.Messages(LogLevel.Error);
            Assert.DoesNotContain(errors, e => e.Contains("dlls加载失败", StringComparison.Ordinal));
            if (!routine.Faulted)
            {
                Assert.Empty(errors);
                Assert.Equal(PackagedContent.Code, launcher.ReadBytesFromCache("HotUpdate.dll"));
                return "read";
            }
            string line = Assert.Single(errors);
            if (line.Contains("KeyNotFoundException", StringComparison.Ordinal))
            {
                // a list that names an ahead-of-time file the content does not hold
                Assert.Contains("no code bytes are cached under", line);
                return "read, names a missing file";
            }
            Assert.Contains("InvalidDataException: AssemblyConfig", line);
            return "refused";
        });

        // Without this the test could pass on mutations that were all harmless or all fatal. The
        // missing-file ending is not required, since the seed need not produce it.
        Assert.True(states.ContainsKey("read") && states.ContainsKey("refused"), "the cases reached only one end: " + string.Join(", ", states.Keys));
    }
}

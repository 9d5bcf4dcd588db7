/*
 * Passes once the test assembly loads and the runner finds tests.
 */
namespace Vestra.Game.Tests;

public class ProjectSmokeTests
{
    [Fact]
    public void Assembly_loads() => Assert.NotNull(typeof(ProjectSmokeTests).Assembly);
}

/*
 * Proves that the test assembly loads and its tests run.
 */
namespace Vestra.Desktop.Tests;

public class ProjectSmokeTests
{
    [Fact]
    public void Assembly_loads() => Assert.NotNull(typeof(ProjectSmokeTests).Assembly);
}

/*
 * Passes once the test assembly loads and xUnit runs it.
 */
namespace Vestra.UI.Tests;

public class ProjectSmokeTests
{
    [Fact]
    public void Assembly_loads() => Assert.NotNull(typeof(ProjectSmokeTests).Assembly);
}

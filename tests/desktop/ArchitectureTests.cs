using System.Reflection;

namespace Ironstrike.Desktop.Tests;

public class ArchitectureTests
{
    [Theory]
    [InlineData(typeof(Ironstrike.Engine.Runtime))]
    [InlineData(typeof(Ironstrike.Game.GameInfo))]
    public void Engine_and_game_never_reference_raylib(Type inAssembly)
    {
        var refs = inAssembly.Assembly.GetReferencedAssemblies();
        Assert.DoesNotContain(refs, r => r.Name is not null && r.Name.Contains("raylib", StringComparison.OrdinalIgnoreCase));
        // The check must be able to fail: the desktop assembly does reference it.
        Assert.Contains(typeof(Program).Assembly.GetReferencedAssemblies(), r => r.Name == "Raylib-cs");
    }
}

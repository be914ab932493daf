/*
 * Loads the built program's assembly and searches it by reflection for Component types and for
 * methods that take a SceneBuilder or ContentRegistry; finding either fails the test.
 */
using System.Reflection;
using Engine;
using Game.Desktop.Tests.Harness;

namespace Game.Desktop.Tests;

/// <summary>The desktop program is only wiring: the game's content lives in the game's own assembly.</summary>
public sealed class DesktopLayoutTests
{
    [Fact]
    public void The_program_holds_no_scripts_scenes_or_content_registrations()
    {
        var program = Assembly.LoadFrom(GameProcess.GameDll);
        // DeclaredOnly leaves out inherited methods, so a type answers only for its own.
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static
            | BindingFlags.DeclaredOnly;

        // Skips types the compiler generates, such as closures, which nobody wrote as content.
        var types = program.GetTypes().Where(t => !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)));
        var scripts = types.Where(t => typeof(Component).IsAssignableFrom(t)).Select(t => t.FullName);
        var builders = types.SelectMany(t => t.GetMethods(all))
            .Where(m => m.GetParameters().Any(p => p.ParameterType == typeof(SceneBuilder) || p.ParameterType == typeof(ContentRegistry)))
            .Select(m => m.DeclaringType!.Name + "." + m.Name);

        // The lists hold names, so a failure shows the offenders.
        Assert.Empty(scripts);
        Assert.Empty(builders);
    }
}

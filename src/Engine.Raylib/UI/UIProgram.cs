using System.Numerics;
using Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.UI;

/// <summary>A fragment program for UI materials, over raylib's default vertex stage, with the shader's named uniforms.</summary>
internal sealed unsafe class UIProgram : IDisposable
{
    private readonly (int Id, ShaderPropertyType Type, int Location)[] _uniforms;

    public UIProgram(Engine.Rendering.Shader shader, string fragment)
    {
        Program = RL.LoadShaderFromMemory(null, fragment);
        Valid = RL.IsShaderValid(Program) && Program.Id != Raylib_cs.Rlgl.GetShaderIdDefault();
        SamplesOnlyAtTexCoord = OnlySamplesAtTexCoord(fragment);
        var list = new List<(int, ShaderPropertyType, int)>();
        foreach (var p in shader.Properties)
        {
            if (p.Type != ShaderPropertyType.Texture)
            {
                list.Add((Engine.Rendering.Shader.PropertyToID(p.Name), p.Type, RL.GetShaderLocation(Program, p.Name)));
            }
        }

        _uniforms = [.. list];
    }

    public Raylib_cs.Shader Program { get; }

    public bool Valid { get; }

    /// <summary>
    /// Whether the program reads its texture only as <c>texture(texture0, fragTexCoord)</c> and uses the
    /// coordinate for nothing else, so its pieces may sample a copy of the texture at remapped coordinates.
    /// </summary>
    public bool SamplesOnlyAtTexCoord { get; }

    internal static bool OnlySamplesAtTexCoord(string fragment)
    {
        var rest = fragment.Replace("texture(texture0, fragTexCoord)", string.Empty, StringComparison.Ordinal)
            .Replace("in vec2 fragTexCoord;", string.Empty, StringComparison.Ordinal)
            .Replace("uniform sampler2D texture0;", string.Empty, StringComparison.Ordinal);
        return !rest.Contains("fragTexCoord", StringComparison.Ordinal) && !rest.Contains("texture0", StringComparison.Ordinal);
    }

    public void Apply(Material material)
    {
        foreach (var (id, type, location) in _uniforms)
        {
            if (location < 0)
            {
                continue;
            }

            if (type == ShaderPropertyType.Float)
            {
                var f = material.GetFloat(id);
                RL.SetShaderValue(Program, location, &f, Raylib_cs.ShaderUniformDataType.Float);
            }
            else
            {
                var v = material.GetVector(id);
                RL.SetShaderValue(Program, location, &v, Raylib_cs.ShaderUniformDataType.Vec4);
            }
        }
    }

    public void Dispose()
    {
        // once the window is closed its GL context took the program with it
        if (Valid && RL.IsWindowReady())
        {
            RL.UnloadShader(Program);
        }
    }
}

using System.Numerics;
using RL = Raylib_cs;

namespace Hoistcraft.Engine.Raylib.Rendering;

/// <summary>
/// The lit shader loaded once, with a material that draws through it and its uniform locations; the instanced
/// form draws many placements of one mesh per call (see <see cref="Shaders.LitInstancedVertex"/>).
/// </summary>
internal sealed class LitShader : IDisposable
{
    public readonly RL.Shader Shader;
    public RL.Material Material;
    public readonly int Emission, LightDir, LightColor, Ambient, CamPos, FogColor, FogRange, Soften, Unlit, Outline;

    public unsafe LitShader(bool instanced = false)
    {
        Shader = RL.Raylib.LoadShaderFromMemory(instanced ? Shaders.LitInstancedVertex : Shaders.LitVertex, Shaders.LitFragment);
        // raylib feeds the placements of an instanced draw to the attribute at the model matrix's slot.
        if (instanced) Shader.Locs[(int)RL.ShaderLocationIndex.MatrixModel] = RL.Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        Material = RL.Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
        Emission = Location("emission");
        LightDir = Location("lightDir");
        LightColor = Location("lightColor");
        Ambient = Location("ambient");
        CamPos = Location("camPos");
        FogColor = Location("fogColor");
        FogRange = Location("fogRange");
        Soften = Location("soften");
        Unlit = Location("unlit");
        Outline = Location("outlineWidth");
    }

    private int Location(string name) => RL.Raylib.GetShaderLocation(Shader, name);

    public void SetVec3(int location, Vector3 value) => RL.Raylib.SetShaderValue(Shader, location, value, RL.ShaderUniformDataType.Vec3);
    public void SetVec2(int location, Vector2 value) => RL.Raylib.SetShaderValue(Shader, location, value, RL.ShaderUniformDataType.Vec2);
    public void SetFloat(int location, float value) => RL.Raylib.SetShaderValue(Shader, location, value, RL.ShaderUniformDataType.Float);
    public void SetInt(int location, int value) => RL.Raylib.SetShaderValue(Shader, location, value, RL.ShaderUniformDataType.Int);

    public void Dispose() => RL.Raylib.UnloadShader(Shader);
}

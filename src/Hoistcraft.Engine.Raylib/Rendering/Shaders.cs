namespace Hoistcraft.Engine.Raylib.Rendering;

/// <summary>The one lit shader: soft wrapped diffuse, hemisphere ambient, emission, linear fog and far softening.</summary>
internal static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform float outlineWidth;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            vec3 p = vertexPosition + vertexNormal * outlineWidth;
            fragWorld = (matModel * vec4(p, 1.0)).xyz;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 camPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 soften;
        uniform int unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 rgb;
            if (unlit == 1) rgb = base.rgb;
            else
            {
                float ndl = dot(n, -lightDir);
                float diffuse = clamp(ndl * 0.55 + 0.45, 0.0, 1.0);
                vec3 amb = ambient * (0.8 + 0.2 * n.y);
                rgb = base.rgb * (amb + lightColor * diffuse * 0.7);
            }
            rgb += emission;
            float d = distance(fragWorld, camPos);
            float fog = fogRange.y > fogRange.x ? clamp((d - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0) : 0.0;
            float soft = soften.z > 0.0 ? clamp((d - soften.x) / max(soften.y, 0.001), 0.0, 1.0) * soften.z : 0.0;
            rgb = mix(rgb, fogColor, max(fog, soft));
            finalColor = vec4(rgb, base.a);
        }
        """;
}

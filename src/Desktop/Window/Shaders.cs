namespace Tovlabrin.Desktop.Window;

/// <summary>
/// The two programs the world is drawn with. They repeat the formulas of the engine's software renderer
/// (SkyGradient.Sample, DirectionalLightData.Illuminate, FogSettings.Amount) so both hosts agree.
/// </summary>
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
        out vec3 worldPos;
        out vec3 worldNormal;
        out vec4 vertColor;
        void main()
        {
            worldPos = vec3(matModel * vec4(vertexPosition, 1.0));
            worldNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            vertColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 worldPos;
        in vec3 worldNormal;
        in vec4 vertColor;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform int flatShaded;
        uniform int useVertexColor;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 eye;
        uniform int fogMode;      // -1 none, 0 linear, 1 exponential, 2 exponential squared
        uniform vec3 fogColor;
        uniform vec3 fogParams;   // start, end, density
        out vec4 finalColor;
        void main()
        {
            // screen x and y run right and up; for a face towards the eye this cross points back at it
            vec3 n = flatShaded == 1 ? normalize(cross(dFdy(worldPos), dFdx(worldPos))) : normalize(worldNormal);
            vec3 base = colDiffuse.rgb;
            if (useVertexColor == 1) base *= vertColor.rgb;
            float d = max(dot(n, -lightDir), 0.0);
            vec3 lit = clamp(base * (ambient + lightColor * d) + emission, 0.0, 1.0);
            float dist = length(worldPos - eye);
            float f = 0.0;
            if (fogMode == 0) f = fogParams.y > fogParams.x ? (dist - fogParams.x) / (fogParams.y - fogParams.x) : step(fogParams.y, dist);
            else if (fogMode == 1) f = 1.0 - exp(-fogParams.z * dist);
            else if (fogMode == 2) { float k = fogParams.z * dist; f = 1.0 - exp(-k * k); }
            finalColor = vec4(mix(lit, fogColor, clamp(f, 0.0, 1.0)), colDiffuse.a);
        }
        """;

    /// <summary>
    /// The sky's corners come in clip space and are put on the far plane, so that drawn after the
    /// solid world with the depth test, the sky is worked out only where nothing covers it.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        void main()
        {
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    /// <summary>Drawn over the whole target (<see cref="SkyVertex"/>, or raylib's default vertex program over a full-target rectangle).</summary>
    public const string SkyFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec2 targetSize;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 tanHalf;     // x and y extent of the view per unit of depth
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        uniform float skyExponent;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / targetSize * 2.0 - 1.0;
            vec3 dir = normalize(camForward + camRight * ndc.x * tanHalf.x + camUp * ndc.y * tanHalf.y);
            float t = pow(min(abs(dir.y), 1.0), skyExponent);
            vec3 c = dir.y >= 0.0 ? mix(skyHorizon, skyTop, t) : mix(skyHorizon, skyBottom, t);
            finalColor = vec4(c, 1.0);
        }
        """;
}

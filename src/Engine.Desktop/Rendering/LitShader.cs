using System.Numerics;
using Raylib_cs;

namespace KartRace.Desktop.Rendering;

/// <summary>
/// The world shader: texture x material colour x vertex colour, lit by the sun (Lambert) and a hemispheric
/// ambient, then linear fog by distance from the eye. Unlit materials skip the light, untextured ones skip the
/// texture fetch. Two builds of it: one blends the vertex colour across a triangle, the other takes a face's
/// normal and colour from its last corner, for meshes whose faces share corners (<see cref="GpuMeshCache"/>).
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    // PERF: light and fog are worked out per vertex. The world is flat-shaded (one normal per face), so per-pixel
    // lighting would give the same picture, and on software GL the fragment stage is where the time goes. The
    // blended build's colour leaves already lit and faded by the fog, so the rasteriser interpolates fewer values.
    private const string VertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPosition;
        // x: fog start, y: fog end, z: fog on, w: lit
        uniform vec4 shading;
        out vec2 fragTexCoord;
        FACE out vec4 fragColor;
        out float fragClear;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            vec3 light = vec3(1.0);
            if (shading.w > 0.5)
            {
                vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
                float ndl = max(dot(n, -sunDirection), 0.0);
                light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) + sunColor * ndl;
            }
            float clearness = 1.0;
            if (shading.z > 0.5)
            {
                vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
                float d = length(world - viewPosition);
                clearness = clamp((shading.y - d) / max(shading.y - shading.x, 0.0001), 0.0, 1.0);
            }
        #ifdef FACETED
            fragColor = vec4(vertexColor.rgb * light, vertexColor.a);
        #else
            fragColor = vec4(vertexColor.rgb * light * clearness, vertexColor.a);
        #endif
            fragClear = clearness;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        in vec2 fragTexCoord;
        FACE in vec4 fragColor;
        in float fragClear;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        // x: sample the texture
        uniform vec4 flags;
        out vec4 finalColor;
        void main()
        {
            // The same as mixing the fog colour with the lit albedo by the clearness.
            vec4 shaded = colDiffuse * fragColor;
            if (flags.x > 0.5) shaded *= texture(texture0, fragTexCoord);
        #ifdef FACETED
            shaded.rgb *= fragClear;
        #endif
            finalColor = vec4(fogColor * (1.0 - fragClear) + shaded.rgb, shaded.a);
        }
        """;

    /// <summary>One compiled build with its uniform places and the switches it was last given.</summary>
    private sealed class Program
    {
        public readonly Shader Shader;
        private readonly int _sunDirection, _sunColor, _ambientSky, _ambientGround, _viewPosition, _fogColor, _shading, _flags;
        private float _lastTextured = float.NaN;
        private Vector4 _lastShading = new(float.NaN);

        public Program(bool faceted)
        {
            string head = faceted ? "#version 330\n#define FACETED\n#define FACE flat\n" : "#version 330\n#define FACE\n";
            Shader = Raylib.LoadShaderFromMemory(head + VertexSource, head + FragmentSource);
            if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
                throw new InvalidOperationException("The world shader did not compile (GLSL 330 needed).");
            _sunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
            _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
            _ambientSky = Raylib.GetShaderLocation(Shader, "ambientSky");
            _ambientGround = Raylib.GetShaderLocation(Shader, "ambientGround");
            _viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
            _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            _shading = Raylib.GetShaderLocation(Shader, "shading");
            _flags = Raylib.GetShaderLocation(Shader, "flags");
        }

        public void SetScene(Vector3 sunDirection, Vector3 sunColor, Vector3 ambientSky, Vector3 ambientGround, Vector3 eye, Vector3 fogColor)
        {
            Set3(_sunDirection, sunDirection);
            Set3(_sunColor, sunColor);
            Set3(_ambientSky, ambientSky);
            Set3(_ambientGround, ambientGround);
            Set3(_viewPosition, eye);
            Set3(_fogColor, fogColor);
            _lastShading = new Vector4(float.NaN);
            _lastTextured = float.NaN;
        }

        public void SetShading(float fogStart, float fogEnd, bool fog, bool lit, bool textured)
        {
            float t = textured ? 1f : 0f;
            if (t != _lastTextured)
            {
                _lastTextured = t;
                var f = new Vector4(t, 0, 0, 0);
                Raylib.SetShaderValue(Shader, _flags, &f, ShaderUniformDataType.Vec4);
            }
            var v = new Vector4(fogStart, fogEnd, fog ? 1f : 0f, lit ? 1f : 0f);
            if (v == _lastShading) return;
            _lastShading = v;
            Raylib.SetShaderValue(Shader, _shading, &v, ShaderUniformDataType.Vec4);
        }

        private void Set3(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);
    }

    private readonly Program _blended = new(faceted: false);
    private readonly Program _faceted = new(faceted: true);

    /// <summary>Per-camera values (sun, ambient, eye, fog colour), for both builds.</summary>
    public void SetScene(Vector3 sunDirection, Vector3 sunColor, Vector3 ambientSky, Vector3 ambientGround, Vector3 eye, Vector3 fogColor)
    {
        _blended.SetScene(sunDirection, sunColor, ambientSky, ambientGround, eye, fogColor);
        _faceted.SetScene(sunDirection, sunColor, ambientSky, ambientGround, eye, fogColor);
    }

    /// <summary>Per-draw switches (skipped when unchanged since that build's last draw); returns the build to draw with.</summary>
    public Shader Use(bool faceted, float fogStart, float fogEnd, bool fog, bool lit, bool textured)
    {
        var program = faceted ? _faceted : _blended;
        program.SetShading(fogStart, fogEnd, fog, lit, textured);
        return program.Shader;
    }

    public void Dispose()
    {
        Raylib.UnloadShader(_blended.Shader);
        Raylib.UnloadShader(_faceted.Shader);
    }
}

using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Morvale.Client.Engine;

/// <summary>
/// The fog in the draws themselves: a fragment shader finds the cell under each pixel, reads
/// whether it is fogged from a texture of one texel per cell, and mixes the fog picture (tiled
/// once per cell) over the colour. Mixing every layer under the fog this way gives what one fog
/// layer drawn over them gave, without the extra full-screen layer.
/// </summary>
internal sealed unsafe class RaylibFogShader : IDisposable
{
    // The fog used to be a layer of pictures baked at the map's detail (texels per cell) and drawn
    // scaled with bilinear filtering, which softens its edges by a texel: the 2 × 2 texels around
    // each pixel are mixed the same way here, with one fetch where they all lie in one cell.
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform sampler2D fogMask;
        uniform sampler2D fogPattern;
        uniform vec2 fogCorner;
        uniform float fogCellPixels;
        uniform vec2 fogCells;
        uniform float fogTexels;
        uniform float fogPremultiplied;
        out vec4 finalColor;

        float fogAt(vec2 cell)
        {
            if (cell.x < 0.0 || cell.y < 0.0 || cell.x >= fogCells.x || cell.y >= fogCells.y)
                return 0.0;
            return texture(fogMask, (cell + 0.5) / fogCells).r;
        }

        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec2 cell = vec2(gl_FragCoord.x - fogCorner.x, fogCorner.y - gl_FragCoord.y) / fogCellPixels;
            vec2 t = cell * fogTexels - 0.5;
            vec2 t0 = floor(t);
            vec2 c0 = floor(t0 / fogTexels);
            vec2 c1 = floor((t0 + 1.0) / fogTexels);
            vec4 fog;
            if (c0 == c1)
            {
                vec4 p = texture(fogPattern, cell - c0);
                float m = fogAt(c0) * p.a;
                fog = vec4(p.rgb * m, m);
            }
            else
            {
                vec2 f = t - t0;
                fog = vec4(0.0);
                for (int i = 0; i < 4; i++)
                {
                    vec2 o = vec2(float(i & 1), float(i >> 1));
                    vec2 ti = t0 + o;
                    vec2 ci = floor(ti / fogTexels);
                    vec4 p = texture(fogPattern, (ti + 0.5) / fogTexels - ci);
                    vec2 w2 = mix(1.0 - f, f, o);
                    float m = fogAt(ci) * p.a * w2.x * w2.y;
                    fog += vec4(p.rgb * m, m);
                }
            }
            c.rgb = c.rgb * (1.0 - fog.a) + fog.rgb * mix(1.0, c.a, fogPremultiplied);
            finalColor = c;
        }
        """;

    private Shader shader;
    private int locMask, locPattern, locCorner, locCellPixels, locCells, locTexels, locPremultiplied;
    private bool active;
    private float premultiplied = -1f;
    private Texture2D mask, pattern;
    private bool hasMask, hasPattern;
    private int maskVersion = -1, maskWidth, maskHeight;
    private Sprite? patternSprite;

    /// <summary>The shader compiled; without it the fog is drawn as pictures.</summary>
    public bool Ready { get; private set; }

    public void Load()
    {
        var code = Encoding.UTF8.GetBytes(Fragment + "\0");
        fixed (byte* fs = code)
            shader = Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error("The fog shader did not compile; the fog is drawn as pictures instead.");
            return;
        }
        locMask = Raylib.GetShaderLocation(shader, "fogMask");
        locPattern = Raylib.GetShaderLocation(shader, "fogPattern");
        locCorner = Raylib.GetShaderLocation(shader, "fogCorner");
        locCellPixels = Raylib.GetShaderLocation(shader, "fogCellPixels");
        locCells = Raylib.GetShaderLocation(shader, "fogCells");
        locTexels = Raylib.GetShaderLocation(shader, "fogTexels");
        locPremultiplied = Raylib.GetShaderLocation(shader, "fogPremultiplied");
        Ready = true;
    }

    public void Begin(FogField fog, FogView view, int screenHeight, bool premultiplied)
    {
        UploadMask(fog);
        UploadPattern(fog.Pattern!);
        Raylib.BeginShaderMode(shader);
        active = true;
        // Fragment positions run up from the bottom of the window, as the engine's screen does.
        Raylib.SetShaderValue(shader, locCorner, new Vector2(view.cornerX, view.cornerY), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, locCellPixels, view.cellPixels, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, locCells, new Vector2(fog.Width, fog.Height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, locTexels, view.texelsPerCell, ShaderUniformDataType.Float);
        this.premultiplied = -1f;
        SetPremultiplied(premultiplied);
    }

    /// <summary>Called right after the batch was drawn, when the blending changes.</summary>
    public void SetPremultiplied(bool on)
    {
        if (!active)
            return;
        // The sampler slots are the batch's: set them again for every batch.
        Raylib.SetShaderValueTexture(shader, locMask, mask);
        Raylib.SetShaderValueTexture(shader, locPattern, pattern);
        float v = on ? 1f : 0f;
        if (v == premultiplied)
            return;
        Rlgl.DrawRenderBatchActive();
        Raylib.SetShaderValue(shader, locPremultiplied, v, ShaderUniformDataType.Float);
        premultiplied = v;
    }

    public void End()
    {
        if (!active)
            return;
        Raylib.EndShaderMode();
        active = false;
    }

    private void UploadMask(FogField fog)
    {
        if (hasMask && maskVersion == fog.Version && maskWidth == fog.Width && maskHeight == fog.Height)
            return;
        int w = Math.Max(1, fog.Width), h = Math.Max(1, fog.Height);
        var cells = fog.Cells.Length == w * h ? fog.Cells : new byte[w * h];
        fixed (byte* p = cells)
        {
            if (hasMask && maskWidth == w && maskHeight == h)
            {
                Raylib.UpdateTexture(mask, p);
            }
            else
            {
                if (hasMask)
                    Raylib.UnloadTexture(mask);
                var img = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
                mask = Raylib.LoadTextureFromImage(img);
                Raylib.SetTextureFilter(mask, TextureFilter.Point);
                Raylib.SetTextureWrap(mask, TextureWrap.Clamp);
                hasMask = true;
            }
        }
        maskWidth = w;
        maskHeight = h;
        maskVersion = fog.Version;
    }

    private void UploadPattern(Sprite sprite)
    {
        if (hasPattern && ReferenceEquals(sprite, patternSprite))
            return;
        if (hasPattern)
            Raylib.UnloadTexture(pattern);
        fixed (byte* p = sprite.Pixels)
        {
            var img = new Image { Data = p, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            pattern = Raylib.LoadTextureFromImage(img);
        }
        // Clamped within each cell, as a picture drawn per cell is.
        Raylib.SetTextureFilter(pattern, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(pattern, TextureWrap.Clamp);
        patternSprite = sprite;
        hasPattern = true;
    }

    public void Dispose()
    {
        if (hasMask)
            Raylib.UnloadTexture(mask);
        if (hasPattern)
            Raylib.UnloadTexture(pattern);
        if (Ready)
            Raylib.UnloadShader(shader);
        hasMask = hasPattern = Ready = false;
    }
}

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
    // scaled with bilinear filtering, which softens its edges across one texel. The same softening
    // comes from one filtered read of the cell mask (a clear border around it), its position moved
    // so the mix of two cells happens only in that last texel on either side of their edge.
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

        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec2 cell = vec2(gl_FragCoord.x - fogCorner.x, fogCorner.y - gl_FragCoord.y) / fogCellPixels;
            vec2 i = floor(cell);
            vec2 f = (cell - i) * fogTexels;
            vec2 d = clamp(f - (fogTexels - 0.5), 0.0, 1.0) - clamp(0.5 - f, 0.0, 1.0);
            float m = texture(fogMask, (i + 1.5 + d) / (fogCells + 2.0)).r;
            if (m > 0.0)
            {
                vec4 p = texture(fogPattern, cell - i);
                float k = m * p.a;
                c.rgb = c.rgb * (1.0 - k) + p.rgb * k * mix(1.0, c.a, fogPremultiplied);
            }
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

    private byte[] padded = Array.Empty<byte>();

    // The cells with a clear border one texel wide, so the filtered read fades out past the map's edge.
    private void UploadMask(FogField fog)
    {
        if (hasMask && maskVersion == fog.Version && maskWidth == fog.Width + 2 && maskHeight == fog.Height + 2)
            return;
        int w = fog.Width + 2, h = fog.Height + 2;
        if (padded.Length != w * h)
            padded = new byte[w * h];
        Array.Clear(padded);
        for (int y = 0; y < fog.Height; y++)
            Buffer.BlockCopy(fog.Cells, y * fog.Width, padded, (y + 1) * w + 1, fog.Width);
        fixed (byte* p = padded)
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
                Raylib.SetTextureFilter(mask, TextureFilter.Bilinear);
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

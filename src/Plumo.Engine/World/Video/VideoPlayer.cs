using System.Numerics;
using Raylib_cs;

namespace Plumo.Engine;

/// <summary>
/// Plays a video from a file path or URL. There is no video decoder here: the player shows a still card with a play
/// sign (in <see cref="TargetTexture"/> when set, and always as <see cref="Texture"/>) and runs its clock in game time
/// for <see cref="Length"/> seconds, so callers' prepare, play, loop and finished logic all run. Main thread only.
/// </summary>
public sealed class VideoPlayer : Component
{
    private const int CardWidth = 320;
    private const int CardHeight = 180;
    private static Texture? s_card;

    private string? m_url;
    private bool m_preparing;

    /// <summary>The source: a local file path or a URL.</summary>
    public string? Url
    {
        get => m_url;
        set
        {
            if (m_url == value) return;
            m_url = value;
            Stop();
            IsPrepared = false;
        }
    }

    /// <summary>Seconds a video lasts here (there is no file to read it from).</summary>
    public float Length { get; set; } = DefaultLength;

    /// <summary>The length new players get, in seconds.</summary>
    public static float DefaultLength { get; set; } = 4f;

    public bool IsLooping { get; set; }
    public bool PlayOnEnable { get; set; }

    /// <summary>When set, the still card is drawn into it while playing or prepared.</summary>
    public RenderTarget? TargetTexture { get; set; }

    public bool IsPrepared { get; private set; }
    public bool IsPlaying { get; private set; }

    /// <summary>Seconds played in the current run.</summary>
    public double Time { get; private set; }

    /// <summary>The still card as a picture the UI can show.</summary>
    public ITextureSource Texture => (ITextureSource?)TargetTexture ?? (s_card is { IsDestroyed: false } ? s_card : s_card = MakeCard());

    /// <summary>Raised when a prepare has finished (the next frame).</summary>
    public event Action<VideoPlayer>? Prepared;

    /// <summary>Raised each time the end is reached (every loop when looping).</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    /// <summary>Raised when the source cannot be used: an empty source or a local file that does not exist.</summary>
    public event Action<VideoPlayer, string>? ErrorReceived;

    /// <summary>Readies the source; <see cref="Prepared"/> follows on the next frame.</summary>
    public void Prepare()
    {
        if (IsPrepared)
        {
            Prepared?.Invoke(this);
            return;
        }
        m_preparing = true;
    }

    /// <summary>Starts playing from the current time, preparing first when needed.</summary>
    public void Play()
    {
        if (!IsPrepared) Prepare();
        IsPlaying = true;
    }

    public void Pause() => IsPlaying = false;

    public void Stop()
    {
        IsPlaying = false;
        Time = 0;
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable()
    {
        IsPlaying = false;
        m_preparing = false;
    }

    protected override void Update()
    {
        if (m_preparing)
        {
            m_preparing = false;
            if (SourceError() is { } error)
            {
                IsPlaying = false;
                ErrorReceived?.Invoke(this, error);
                return;
            }
            IsPrepared = true;
            Prepared?.Invoke(this);
        }
        if (!IsPlaying || !IsPrepared) return;
        Time += Engine.Time.DeltaTime;
        DrawCard();
        if (Time < Length) return;
        if (IsLooping) Time -= Length;
        else
        {
            Time = Length;
            IsPlaying = false;
        }
        LoopPointReached?.Invoke(this);
    }

    private string? SourceError()
    {
        if (string.IsNullOrWhiteSpace(m_url)) return "No video source is set.";
        var isUrl = Uri.TryCreate(m_url, UriKind.Absolute, out var uri) && !uri.IsFile;
        if (!isUrl)
        {
            var path = uri?.IsFile == true ? uri.LocalPath : m_url;
            if (!File.Exists(path)) return $"Video file not found: {path}";
        }
        return null;
    }

    private void DrawCard()
    {
        if (Application.IsHeadless || TargetTexture is not { IsDestroyed: false } target) return;
        var card = (IGpuTexture)(s_card is { IsDestroyed: false } ? s_card : s_card = MakeCard());
        RenderTarget.Blit((ITextureSource)card, target);
        // A thin bar shows how far the clip has played.
        target.BeginDraw();
        var h = Math.Max(2, target.Height / 40);
        var w = (int)(target.Width * Math.Clamp(Time / Length, 0, 1));
        Raylib.DrawRectangle(0, target.Height - h, w, h, new Color(255, 255, 255, 200));
        target.EndDraw();
    }

    // A warm gradient card with a round play button in the middle.
    private static Texture MakeCard()
    {
        var pixels = new byte[CardWidth * CardHeight * 4];
        var top = new Vector3(70, 60, 90);
        var bottom = new Vector3(30, 26, 44);
        var centre = new Vector2(CardWidth / 2f, CardHeight / 2f);
        const float radius = 34f;
        for (var y = 0; y < CardHeight; y++)
        {
            for (var x = 0; x < CardWidth; x++)
            {
                var c = Vector3.Lerp(top, bottom, y / (float)CardHeight);
                var p = new Vector2(x + 0.5f, y + 0.5f) - centre;
                var d = p.Length();
                if (d < radius) c = Vector3.Lerp(c, new Vector3(255, 255, 255), MathUtil.Clamp01(radius - d) * 0.85f);
                // The play triangle, pointing right, inside the disc.
                var tx = p.X + 6f;
                if (tx > -12f && tx < 16f && MathF.Abs(p.Y) < (16f - tx) * 0.6f) c = new Vector3(60, 50, 80);
                var i = (y * CardWidth + x) * 4;
                pixels[i] = (byte)c.X;
                pixels[i + 1] = (byte)c.Y;
                pixels[i + 2] = (byte)c.Z;
                pixels[i + 3] = 255;
            }
        }
        return new Texture(CardWidth, CardHeight, pixels, "video card");
    }
}

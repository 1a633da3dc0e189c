using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Audio;
using TumbleCrate.Engine.Rendering;
using TumbleCrate.Engine.Tweening;
using TumbleCrate.Engine.UI;

/// <summary>
/// What the player sees and hears on top of an event, changing nothing the event does: a bump and a knock when a
/// roll is blocked, a shake of the picture and the music ducking at a death, a chime and a banner every
/// <see cref="MilestoneStep"/> points, confetti and a fanfare on a new best and a purchase, coins flying to the
/// balance, and rolling sounds that vary. Its random choices come from a source of its own, never the world's,
/// so a seeded run plays the same with or without it. The elements it moves are the scene's, made once and
/// hidden until used.
/// </summary>
public class GameFeedback : Component
{
    public const int MilestoneStep = 50;
    public const float CoinFlightSeconds = 0.45f;
    public const float DuckLevel = 0.3f;
    public const float DuckHoldSeconds = 1.2f;
    public const float DuckReturnSeconds = 1.5f;
    public const float ConfettiSeconds = 2.4f;

    /// <summary>Rolling sounds to vary between, with the map's own; each plays at a level between the two below.</summary>
    public AudioClip?[] m_rollSounds = [];
    public float m_rollVolumeMin = 0.55f;
    public float m_rollVolumeMax = 0.85f;

    /// <summary>Pictures that fly from a picked coin to the balance, used in turn.</summary>
    public UiImage[] m_flyingCoins = [];
    /// <summary>Where a flying coin lands: the balance's coin.</summary>
    public RectTransform m_coinTarget = null!;

    public GameObject m_banner = null!;
    public UiText m_bannerText = null!;

    public UiImage[] m_confetti = [];
    public Vector4[] m_confettiColours = [Vector4.One];

    public int m_seed = 4099;

    [NonSerialized] private RandomSource? m_random;
    [NonSerialized] private int m_lastMilestone;
    [NonSerialized] private float m_duckTime = -1f;
    [NonSerialized] private int m_nextCoin;
    [NonSerialized] private Flight[] m_flights = [];
    [NonSerialized] private Piece[] m_pieces = [];
    [NonSerialized] private float m_confettiLeft;
    [NonSerialized] private int m_blockedWay;
    [NonSerialized] private Action? m_hideBanner;

    // The banners' texts by milestone, made as the feedback starts (its hiding delegate too): a milestone reached for
    // the first time in play would otherwise make them then.
    private const int KeptBanners = 200;
    private static readonly string?[] s_bannerTexts = new string?[KeptBanners];

    private struct Flight
    {
        public Vector2 From;
        public float Time;
        public bool Active;
    }

    private struct Piece
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Spin;
        public float Phase;
        public Vector2 Size;
    }

    private RandomSource random => m_random ??= new RandomSource(m_seed);

    protected override void OnStart()
    {
        m_flights = new Flight[m_flyingCoins.Length];
        m_pieces = new Piece[m_confetti.Length];
        m_hideBanner = hideBanner;
        for (var milestone = 1; milestone < KeptBanners; milestone++) bannerText(milestone * MilestoneStep);
    }

    /// <summary>The sound of a finished roll: the map's own or one of its variants, at a level of its own.</summary>
    public void rolled(AudioClip? mapSound)
    {
        var pick = random.Range(0, m_rollSounds.Length + 1);
        var clip = pick < m_rollSounds.Length ? m_rollSounds[pick] : mapSound;
        AudioManager.playAudio(AudioManager.m_commonPlayer!, clip, random.Range(m_rollVolumeMin, m_rollVolumeMax));
    }

    /// <summary>
    /// A roll refused by the map: the cube's model leans into the way it could not go and springs back, with a
    /// knock. Pressing on into the same wall knocks once; the next roll, or another blocked way, knocks again.
    /// </summary>
    public void blocked(Transform cube, Vector3 towards, int way)
    {
        var key = way + 1;
        if (m_blockedWay == key) return;
        m_blockedWay = key;
        AudioManager.playAudio(AudioManager.m_commonPlayer!, AudioManager.addClip("bump"), random.Range(0.8f, 1f));
        if (cube.Find("model") is not { } model) return;
        var local = Vector3.Transform(towards, Quaternion.Inverse(cube.Rotation));
        World.Tweens.Kill(model);
        model.LocalPosition = local * 0.07f;
        model.LocalScale = new Vector3(1.08f, 0.88f, 1.08f);
        World.Tweens.MoveLocal(model, Vector3.Zero, 0.28f).SetEase(Ease.OutBack);
        World.Tweens.Scale(model, Vector3.One, 0.28f).SetEase(Ease.OutBack);
    }

    /// <summary>A roll got under way: the next blocked way knocks again.</summary>
    public void rolling() => m_blockedWay = 0;

    /// <summary>The run ended: the picture shakes and the music ducks under the moment, coming back after it.</summary>
    public void died()
    {
        World.MainCamera?.GameObject.GetComponent<PictureShake>()?.Shake(0.16f, 0.55f);
        m_duckTime = 0f;
        setMusicLevel(DuckLevel);
    }

    /// <summary>Called whenever the score shows a new number: every milestone passed in this run chimes once.</summary>
    public void scored(int score)
    {
        if (score < m_lastMilestone) m_lastMilestone = 0;
        if (score <= 0 || score % MilestoneStep != 0 || score <= m_lastMilestone) return;
        m_lastMilestone = score;
        AudioManager.playAudio(AudioManager.m_commonPlayer!, "milestone");
        m_bannerText.Text = bannerText(score);
        var banner = m_banner.Transform;
        World.Tweens.Kill(banner);
        m_banner.SetActive(true);
        banner.LocalScale = Vector3.Zero;
        World.Tweens.Scale(banner, Vector3.One, 0.35f).SetEase(Ease.OutBack);
        World.Tweens.Scale(banner, Vector3.Zero, 0.25f).SetDelay(1.35f).OnComplete(m_hideBanner);
    }

    private static string bannerText(int score)
    {
        var milestone = score / MilestoneStep;
        if (milestone >= KeptBanners) return NumberText.Of(score) + "!";
        return s_bannerTexts[milestone] ??= NumberText.Of(score) + "!";
    }

    /// <summary>A new best score or a purchase: confetti over the screen and a fanfare.</summary>
    public void celebrate()
    {
        AudioManager.playAudio(AudioManager.m_commonPlayer!, "fanfare");
        m_confettiLeft = ConfettiSeconds;
        for (var i = 0; i < m_confetti.Length; i++)
        {
            var r = random;
            ref var p = ref m_pieces[i];
            p.Position = new Vector2(r.Range(-260f, 260f), r.Range(500f, 620f));
            p.Velocity = new Vector2(r.Range(-90f, 90f), r.Range(-260f, -60f));
            p.Spin = r.Range(5f, 12f);
            p.Phase = r.Range(0f, MathF.Tau);
            p.Size = new Vector2(r.Range(10f, 16f), r.Range(16f, 24f));
            var piece = m_confetti[i];
            piece.Color = m_confettiColours[r.Range(0, m_confettiColours.Length)];
            piece.GameObject.SetActive(true);
        }
    }

    /// <summary>A picked coin: its picture flies from where it lies to the balance, which counts up as it lands.</summary>
    public void coinPicked(Vector3 at, string picture)
    {
        if (m_flyingCoins.Length == 0 || World.MainCamera is not { } camera) return;
        var screen = camera.WorldToScreenPoint(at);
        var i = m_nextCoin;
        m_nextCoin = (m_nextCoin + 1) % m_flyingCoins.Length;
        m_flights[i] = new Flight { From = new Vector2(screen.X, screen.Y) - Centre, Time = 0f, Active = true };
        var image = m_flyingCoins[i];
        image.Sprite = picture;
        image.GameObject.SetActive(true);
        place(image.Transform, m_flights[i].From, 1.2f);
    }

    protected override void OnUpdate()
    {
        var dt = World.Time.DeltaTime;
        updateDuck(dt);
        updateFlights(dt);
        updateConfetti(dt);
    }

    private static readonly Vector2 Centre = new(Screen.LogicalWidth * 0.5f, Screen.LogicalHeight * 0.5f);

    private void updateDuck(float dt)
    {
        if (m_duckTime < 0f) return;
        m_duckTime += dt;
        var back = (m_duckTime - DuckHoldSeconds) / DuckReturnSeconds;
        if (back >= 1f)
        {
            m_duckTime = -1f;
            setMusicLevel(1f);
            return;
        }
        setMusicLevel(back <= 0f ? DuckLevel : DuckLevel + (1f - DuckLevel) * back);
    }

    private void updateFlights(float dt)
    {
        if (m_flights.Length == 0) return;
        var target = m_coinTarget.ScreenRect;
        var to = new Vector2(target.X + target.Width * 0.5f, target.Y + target.Height * 0.5f) - Centre;
        for (var i = 0; i < m_flights.Length; i++)
        {
            ref var f = ref m_flights[i];
            if (!f.Active) continue;
            f.Time += dt;
            var t = MathF.Min(1f, f.Time / CoinFlightSeconds);
            var image = m_flyingCoins[i];
            if (t >= 1f)
            {
                f.Active = false;
                image.GameObject.SetActive(false);
                continue;
            }
            // An arc that speeds up toward the balance, leaning out sideways on the way.
            var eased = t * t;
            var side = new Vector2(-(to.Y - f.From.Y), to.X - f.From.X) * 0.18f * MathF.Sin(t * MathF.PI);
            place(image.Transform, Vector2.Lerp(f.From, to, eased) + side, 1.2f - 0.5f * t);
        }
    }

    private void updateConfetti(float dt)
    {
        if (m_confettiLeft <= 0f) return;
        m_confettiLeft -= dt;
        var done = m_confettiLeft <= 0f;
        var alpha = MathF.Min(1f, m_confettiLeft / 0.5f);
        for (var i = 0; i < m_confetti.Length; i++)
        {
            var piece = m_confetti[i];
            if (done)
            {
                piece.GameObject.SetActive(false);
                continue;
            }
            ref var p = ref m_pieces[i];
            p.Velocity.Y -= 260f * dt;
            p.Velocity *= MathF.Max(0f, 1f - 0.9f * dt);
            p.Position += p.Velocity * dt;
            p.Phase += p.Spin * dt;
            // A flat piece turning over: its width swings through zero.
            piece.Rect.SizeDelta = new Vector2(p.Size.X * MathF.Abs(MathF.Cos(p.Phase)) + 2f, p.Size.Y);
            piece.Transform.LocalPosition = new Vector3(p.Position.X + 14f * MathF.Sin(p.Phase * 0.5f), p.Position.Y, 0f);
            piece.Color.W = alpha;
        }
    }

    private void hideBanner() => m_banner.SetActive(false);

    private static void place(Transform t, Vector2 at, float scale)
    {
        t.LocalPosition = new Vector3(at, 0f);
        t.LocalScale = new Vector3(scale, scale, 1f);
    }

    private static void setMusicLevel(float level)
    {
        if (AudioManager.m_commonPlayer is { } music) music.VoiceVolume = level;
    }
}

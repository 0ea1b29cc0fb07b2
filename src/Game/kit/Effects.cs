/*
 * Animates the game's short visual feedback: rolling numbers, particle bursts, pushes away from a
 * touch, and a full-screen busy panel. Motion is advanced frame by frame in Update, which returns
 * early when nothing is moving. For a block that bursts, ParticlesControl loads a template and
 * passes the colour to the ParticleBurst on its child, which spawns, moves and retires the
 * particles. For a touch, Explosion works out the force and the Body2D on the same node turns it
 * into velocity and movement. ParticlesControl registers itself in Awake, so GetInstance has
 * nothing to return before that, whereas IndicatorWithMessage builds its one holder on demand.
 */
using PuzzleTrio.Engine.Tweening;
using System.Globalization;
using PuzzleTrio.Engine.Rendering;
using PuzzleTrio.Game.Diagnostics;

namespace PuzzleTrio.Game.Kit;


/// <summary>Rolls a number text from the value shown to a new one over about thirty frames.</summary>
public sealed class OverlayNumber : Component
{
    public const int MAX_STEP = 30;
    /// <summary>
    /// The comma groups thousands, so 1234 gives 1,234. The three zero placeholders also pad short
    /// numbers (5 would give 005), which is why Show prints values below 1000 without it.
    /// </summary>
    public const string m_formatString = "{0:0,00}";

    /// <summary>
    /// startNumber is the value on show and moves every frame of a roll; endNumber is the target.
    /// The roll is over when the two are equal, whatever step still holds.
    /// </summary>
    private long startNumber, endNumber, step;
    private Text? m_text;

    public long StartNumber => startNumber;

    /// <summary>
    /// A failed lookup is not kept, so a Text added later is still found.
    /// </summary>
    private Text? Label => m_text ??= GetComponent<Text>();

    /// <summary>Shows the number at once, with no roll.</summary>
    public void SetStartNumber(long number)
    {
        startNumber = endNumber = number;
        Show();
    }

    /// <summary>Rolls to the number.</summary>
    public void setNum(long number)
    {
        if (Label == null) return;
        endNumber = number;
        // The distance is measured from the value on show, so a new target in mid-roll continues
        // without a jump. Ceiling rounds towards the larger number: 0 to 100 steps by 4 and takes
        // 25 frames, while 100 to 0 steps by -3 and takes 34, the last one cut short at the
        // target.
        if (endNumber != startNumber) step = (long)Math.Ceiling((endNumber - startNumber) / (double)MAX_STEP);
    }

    public void Reset()
    {
        startNumber = endNumber = 0;
        if (Label != null) Label.text = "0";
    }

    protected override void Update()
    {
        if (startNumber == endNumber) return;
        long next = startNumber + step;
        bool rising = endNumber > startNumber;
        // A fall smaller than the frame count rounds its step to 0: it lands at once.
        if (step == 0 || (rising && next > endNumber) || (!rising && next < endNumber)) next = endNumber;
        startNumber = next;
        Show();
    }

    private void Show()
    {
        if (Label == null) return;
        Label.text = startNumber < 1000
            ? startNumber.ToString(CultureInfo.InvariantCulture)
            : string.Format(CultureInfo.InvariantCulture, m_formatString, startNumber);
    }
}

/// <summary>A burst of soft particles: spawned at once, flung outwards, falling and fading.</summary>
public sealed class ParticleBurst : Component
{
    private sealed class P { public Node n = null!; public Image img = null!; public Vector2 v; public float life, age, spin, size; }

    public Color startColor = Color.White;
    public int count = 18;
    public float speed = 520f;
    public float lifetime = 0.7f;
    public float gravity = -900f;
    public string sprite = PuzzleTrio.Game.Kit.Art.Soft;
    private readonly List<P> m_live = new();

    internal bool IsPlaying => m_live.Count > 0;

    public void Play()
    {
        // Playing again drops whatever is left of the previous burst.
        Clear();
        var spr = Sprites.Load(sprite);
        var spark = Sprites.Load(PuzzleTrio.Game.Kit.Art.Spark);
        for (int i = 0; i < count; i++)
        {
            // Directions are spread evenly round the circle, then jittered by up to 0.25 radians.
            // With 18 particles they lie 20 degrees apart, give or take about 14.
            float a = i * MathF.Tau / count + Rand.Range(-0.25f, 0.25f);
            float sp = speed * Rand.Range(0.45f, 1f);
            var n = new Node("p" + i, node) { SizeDelta = new Vector2(Rand.Range(18f, 34f)) };
            var img = n.AddComponent<Image>();
            img.sprite = i % 3 == 0 ? spark : spr;
            // Mix a little white in, so bursts sparkle rather than look flat.
            img.color = Color.Lerp(startColor, Color.White, i % 4 == 0 ? 0.5f : 0.1f);
            img.raycastTarget = false;
            m_live.Add(new P { n = n, img = img, v = new Vector2(MathF.Cos(a), MathF.Sin(a)) * sp, life = lifetime * Rand.Range(0.7f, 1f), spin = Rand.Range(-360f, 360f), size = n.SizeDelta.X });
        }
    }

    protected override void Update()
    {
        if (m_live.Count == 0) return;
        float dt = Time.deltaTime;
        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (int i = m_live.Count - 1; i >= 0; i--)
        {
            var p = m_live[i];
            p.age += dt;
            if (p.age >= p.life || p.n.IsDestroyed) { Node.Destroy(p.n); m_live.RemoveAt(i); continue; }
            p.v += new Vector2(0, gravity * dt);
            // Drag takes 2.2 times the frame time off the speed. The floor at 0 makes a frame
            // longer than about 0.45 s stop the particle instead of reversing it.
            p.v *= MathF.Max(0, 1 - 2.2f * dt);
            p.n.AnchoredPosition += p.v * dt;
            p.n.LocalRotation += p.spin * dt;
            float k = p.age / p.life;
            // The squared age keeps particles bright early and fades them fast at the end: at half
            // life alpha is still 0.75, at nine tenths 0.19.
            p.img.alpha = 1 - k * k;
            float s = 1 - 0.5f * k;
            p.n.LocalScale = new Vector3(s, s, 1);
        }
        World.Touch();
    }

    private void Clear()
    {
        foreach (var p in m_live) Node.Destroy(p.n);
        m_live.Clear();
    }
}

/// <summary>Plays the coloured burst effect at a position (a block that bursts).</summary>
public sealed class ParticlesControl : Component
{
    public const string EffectTemplate = "Prefabs/effect/eff_comp";
    public const float Lifetime = 2f;
    private static readonly RunSlot<ParticlesControl?> s_instanceSlot = new();
    private static ParticlesControl? s_instance { get => s_instanceSlot.Value; set => s_instanceSlot.Value = value; }

    public static ParticlesControl? GetInstance() => s_instance;

    protected override void Awake() => s_instance = this;
    /// <summary>
    /// Clears the slot only if it still holds this instance, so a late destroy cannot wipe out a
    /// newer one that has already registered.
    /// </summary>
    protected override void OnDestroy() { if (s_instance == this) s_instance = null; }

    /// <summary>One burst at a world position in a colour; nothing when the player asked for less motion.</summary>
    public void PlayExplodeEffic(Vector3 pos, Color color)
    {
        if (!PuzzleTrio.Game.Kit.Motion.Effects) return;
        var eff = Templates.Load(EffectTemplate, null);
        if (eff == null) return;
        eff.SetParent(node.Parent, true);
        var burst = eff.Find("child")?.GetComponent<ParticleBurst>();
        // Must be set before Play, which reads the colour once as it creates each particle.
        if (burst != null) burst.startColor = color;
        eff.SetActive(true);
        eff.Position = pos;
        burst?.Play();
        // The node is removed on a timer, not when the burst ends. The 2 s must outlast the
        // longest particle, which lives at most 0.7 s with ParticleBurst's defaults.
        Tweens.DelayedCall(Lifetime, () => Node.Destroy(eff)).SetTarget(eff);
    }
}

/// <summary>A light 2D body: velocity, drag and forces, enough for a push away from a touch.</summary>
public sealed class Body2D : Component
{
    public Vector2 velocity;
    public float mass = 1f;
    public float drag = 2f;

    /// <summary>Position in world units.</summary>
    public Vector2 position => new(node.Position.X, node.Position.Y);

    /// <summary>
    /// Adds one frame's worth of acceleration: a force of 100 on mass 1 at 60 frames a second adds
    /// about 1.67 units per second. The lower bound on mass keeps a zero mass from dividing by
    /// zero.
    /// </summary>
    public void AddForce(Vector2 force) => velocity += force / MathF.Max(mass, 1e-3f) * Time.deltaTime;

    protected override void Update()
    {
        if (velocity == Vector2.Zero) return;
        float dt = Time.deltaTime;
        var p = node.Position;
        node.Position = new Vector3(p.X + velocity.X * dt, p.Y + velocity.Y * dt, p.Z);
        velocity *= MathF.Max(0, 1 - drag * dt);
        // Drag alone only approaches zero, so speeds below 0.001 are snapped to it and the early
        // return above can take effect.
        if (velocity.LengthSquared() < 1e-6f) velocity = Vector2.Zero;
    }
}

/// <summary>Pushes its body away from where a touch begins.</summary>
public sealed class Explosion : Component
{
    public float Power = 1f;
    public float Radius = 3f;
    private Body2D? m_body;

    protected override void Awake() => m_body = GetComponent<Body2D>();

    protected override void Update()
    {
        if (m_body == null || !Input.GetMouseButtonDown(0)) return;
        var m = Input.mousePosition;
        var w = EventSystem.ScreenToWorld(new Vector2(m.X, m.Y));
        AddExplosionForce(m_body, Power * 100, w, Radius);
    }

    /// <summary>Force along (body − point), scaled by how close the body is; nothing beyond the radius.</summary>
    public static void AddExplosionForce(Body2D body, float expForce, Vector3 expPosition, float expRadius)
    {
        var d = body.position - new Vector2(expPosition.X, expPosition.Y);
        float len = d.Length();
        // A touch right on the body gives no direction to push in, and normalising it would divide
        // by zero.
        if (len < 1e-6f || expRadius <= 0) return;
        // Falls off linearly: with a radius of 3, a touch 1.5 away pushes at half force, and one
        // at 3 or more does nothing.
        float k = MathF.Max(0, 1 - len / expRadius);
        if (k <= 0) return;
        body.AddForce(d / len * expForce * k);
    }
}

/// <summary>The full-screen busy indicator with a message and a turning spinner.</summary>
public sealed class IndicatorWithMessage : Component
{
    public const string HolderName = "__IndicatorWithMessage__";
    public const int Order = 1000;
    private static readonly RunSlot<IndicatorWithMessage?> s_instanceSlot = new();
    private static IndicatorWithMessage? instance { get => s_instanceSlot.Value; set => s_instanceSlot.Value = value; }

    public Text? message;
    private Node? m_spinner;
    private bool m_spinning;

    private static IndicatorWithMessage Instance
    {
        get
        {
            // Also rebuilds when the earlier holder has been destroyed. The new holder starts
            // inactive, so only Show makes it visible.
            if (instance == null || instance.IsDestroyed)
            {
                var holder = new Node(HolderName) { DontDestroyOnLoad = true }.Stretch();
                holder.AddComponent<SortingOverride>().sortingOrder = Order;
                instance = holder.AddComponent<IndicatorWithMessage>();
                instance.Build();
                holder.SetActive(false);
            }
            return instance;
        }
    }

    private void Build()
    {
        if (message != null) return;
        var panel = PuzzleTrio.Game.Kit.Ui.Fill(node, "Panel");
        var bg = panel.AddComponent<Image>();
        bg.color = Color.Black.WithAlpha(0.8f);
        m_spinner = PuzzleTrio.Game.Kit.Ui.Image(panel, "Spinner", PuzzleTrio.Game.Kit.Art.Spinner, new Vector2(120), new Vector2(0, 90)).node;
        m_spinner.GetComponent<Image>()!.raycastTarget = false;
        var textNode = new Node("Text", panel) { AnchorMin = new Vector2(0, 0.5f), AnchorMax = new Vector2(1, 0.5f), SizeDelta = new Vector2(-48, 80), AnchoredPosition = new Vector2(0, -30) };
        message = textNode.AddComponent<Text>();
        message.color = Color.White;
        message.alignment = TextAnchor.MiddleCenter;
        message.fontSize = 30;
        message.bestFit = true;
        message.raycastTarget = false;
    }

    public static void Show(string message)
    {
        var i = Instance;
        i.node.SetActive(true);
        i.node.SetAsLastSibling();
        i.Text = message;
        i.m_spinning = true;
    }

    public static void Hide()
    {
        var i = Instance;
        i.m_spinning = false;
        i.node.SetActive(false);
    }

    /// <summary>
    /// Reads the slot directly instead of going through Instance, so asking does not build the
    /// panel.
    /// </summary>
    public static bool IsShowing => instance != null && !instance.IsDestroyed && instance.node.ActiveSelf;

    public string Text
    {
        get => message?.text ?? "";
        set
        {
            Debugger.Assert(message != null, "IndicatorWithMessage.Text : Message is null.");
            if (message != null) message.text = value ?? "";
        }
    }

    /// <summary>
    /// The angle comes from the clock and is not accumulated, so a slow frame skips steps without
    /// slowing the turn. Eight steps of 45 degrees make one full turn a second.
    /// </summary>
    protected override void Update()
    {
        if (!m_spinning || m_spinner == null) return;
        // Steps of 45°, like a platform spinner, at eight steps a second.
        m_spinner.LocalRotation = -45f * MathF.Floor(Time.realtimeSinceStartup * 8f);
        World.Touch();
    }
}

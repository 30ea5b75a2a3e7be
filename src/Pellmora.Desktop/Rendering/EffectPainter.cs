using System.Numerics;
using Pellmora.Desktop.Art;

namespace Pellmora.Desktop.Rendering;

/// <summary>The looks an effect clip can take, chosen from keywords in its name.</summary>
public enum EffectStyle { Burst, Sparkle, Ring, Confetti, Smoke, Glow, Streak, Wave, Blast, WoodCrack, Explosion, BalloonBurst, StarLanding, ChestOpen, ChestLoop, Generic }

/// <summary>The soft shapes effects are made of.</summary>
public enum ParticleShape { Dot, Sparkle, Ring, Chip, Star }

/// <summary>
/// One particle of an effect at one moment. <see cref="Center"/> is in the effect's box
/// (fractions of its axes, 0.5 the middle); <see cref="Size"/> is a fraction of the box's width.
/// </summary>
public readonly record struct Particle(ParticleShape Shape, Vector2 Center, float Size, float Rotation, Rgba Color, bool Additive);

/// <summary>
/// Paints effect clips procedurally: the clip's name picks a style (a burst of sparks, twinkling
/// stars, expanding rings, falling confetti, a puff of smoke, a glow), and its time and length
/// place every particle. The same name, time and length always give the same picture.
/// </summary>
public static class EffectPainter
{
    private static readonly (string Keyword, EffectStyle Style)[] Keywords =
    {
        // The card-play effects by their own names come first: the cleaners' flying pieces, the
        // refresh wave's bone, the field cleaner's blast and the flash where a cleaner goes off.
        ("streak", EffectStyle.Streak), ("refreshWave", EffectStyle.Wave), ("hose", EffectStyle.Wave),
        // The lock break, the dynamite, the balloon pop, the win stars and the chest.
        ("lockBreak", EffectStyle.WoodCrack), ("dynamite", EffectStyle.Explosion), ("balloonPop", EffectStyle.BalloonBurst),
        ("starLand", EffectStyle.StarLanding), ("chest_open", EffectStyle.ChestOpen), ("chest_loop", EffectStyle.ChestLoop),
        ("fieldCleaner", EffectStyle.Blast), ("cleaner", EffectStyle.Burst),
        ("confetti", EffectStyle.Confetti), ("celebr", EffectStyle.Confetti), ("firework", EffectStyle.Confetti), ("party", EffectStyle.Confetti), ("win", EffectStyle.Confetti),
        ("burst", EffectStyle.Burst), ("explo", EffectStyle.Burst), ("boom", EffectStyle.Burst), ("blast", EffectStyle.Burst), ("pop", EffectStyle.Burst),
        ("break", EffectStyle.Burst), ("destroy", EffectStyle.Burst), ("crack", EffectStyle.Burst), ("hit", EffectStyle.Burst), ("bomb", EffectStyle.Burst),
        ("ring", EffectStyle.Ring), ("wave", EffectStyle.Ring), ("shock", EffectStyle.Ring), ("pulse", EffectStyle.Ring), ("circle", EffectStyle.Ring),
        ("spark", EffectStyle.Sparkle), ("star", EffectStyle.Sparkle), ("shine", EffectStyle.Sparkle), ("glitter", EffectStyle.Sparkle), ("twinkle", EffectStyle.Sparkle),
        ("magic", EffectStyle.Sparkle), ("gold", EffectStyle.Sparkle), ("coin", EffectStyle.Sparkle),
        ("smoke", EffectStyle.Smoke), ("dust", EffectStyle.Smoke), ("puff", EffectStyle.Smoke), ("cloud", EffectStyle.Smoke), ("poof", EffectStyle.Smoke),
        ("glow", EffectStyle.Glow), ("light", EffectStyle.Glow), ("highlight", EffectStyle.Glow), ("hint", EffectStyle.Glow), ("select", EffectStyle.Glow),
    };

    public static EffectStyle StyleOf(string? name)
    {
        if (string.IsNullOrEmpty(name)) return EffectStyle.Generic;
        foreach (var (keyword, style) in Keywords)
            if (name.Contains(keyword, StringComparison.OrdinalIgnoreCase)) return style;
        return EffectStyle.Generic;
    }

    /// <summary>How far through its animation an effect is (0..1); a clip without a length loops every second.</summary>
    public static float Progress(float time, float duration)
    {
        if (!float.IsFinite(time)) return 0;
        if (!(duration > 0) || !float.IsFinite(duration)) return time - MathF.Floor(time);
        return Math.Clamp(time / duration, 0, 1);
    }

    /// <summary>The particles of an effect at progress <paramref name="p"/>, tinted by <paramref name="tint"/>.</summary>
    public static void Particles(List<Particle> into, string? name, float p, Rgba tint)
    {
        into.Clear();
        uint seed = UiArt.StableHash(name ?? "");
        switch (StyleOf(name))
        {
            case EffectStyle.Burst: Burst(into, seed, p, tint); break;
            case EffectStyle.Sparkle: Sparkles(into, seed, p, tint, 10); break;
            case EffectStyle.Ring: Rings(into, p, tint); break;
            case EffectStyle.Confetti: Confetti(into, seed, p, tint); break;
            case EffectStyle.Smoke: Smoke(into, seed, p, tint); break;
            case EffectStyle.Glow: Glow(into, p, tint); break;
            case EffectStyle.Streak: Streak(into, seed, p, tint); break;
            case EffectStyle.Wave: Wave(into, seed, p, tint); break;
            case EffectStyle.Blast: Blast(into, seed, p, tint); break;
            case EffectStyle.WoodCrack: WoodCrack(into, seed, p, tint); break;
            case EffectStyle.Explosion: Explosion(into, seed, p, tint); break;
            case EffectStyle.BalloonBurst: BalloonBurst(into, seed, p, tint); break;
            case EffectStyle.StarLanding: StarLanding(into, seed, p, tint); break;
            case EffectStyle.ChestOpen: ChestOpen(into, seed, p, tint); break;
            case EffectStyle.ChestLoop: ChestLoop(into, seed, p, tint); break;
            default:
                Glow(into, p, tint);
                Sparkles(into, seed, p, tint, 5);
                break;
        }
    }

    private static float Rand(uint seed, int i, int k)
    {
        unchecked
        {
            uint h = seed ^ (uint)(i * 0x9E3779B1) ^ (uint)(k * 0x85EBCA77);
            h ^= h >> 15; h *= 0x2C1B3C6D; h ^= h >> 12; h *= 0x297A2D39; h ^= h >> 15;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }

    private static float EaseOut(float t) => 1 - (1 - t) * (1 - t) * (1 - t);

    private static Rgba Mul(Rgba c, Rgba tint, float alpha) => new(c.R * tint.R, c.G * tint.G, c.B * tint.B, Math.Clamp(c.A * tint.A * alpha, 0, 1));

    private static void Burst(List<Particle> into, uint seed, float p, Rgba tint)
    {
        var center = new Vector2(0.5f, 0.5f);
        if (p < 0.35f)
        {
            float f = 1 - p / 0.35f;
            into.Add(new Particle(ParticleShape.Dot, center, 0.5f + 0.5f * (1 - f), 0, Mul(Rgba.Hex(0xFFF6D8), tint, f * f), true));
        }
        const int n = 18;
        float travel = EaseOut(p);
        for (int i = 0; i < n; i++)
        {
            float a = MathF.Tau * (i + Rand(seed, i, 1) * 0.6f) / n;
            float speed = 0.3f + 0.25f * Rand(seed, i, 2);
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var pos = center + dir * speed * travel;
            float size = (0.07f + 0.05f * Rand(seed, i, 3)) * (1 - 0.7f * p);
            var color = Rand(seed, i, 4) < 0.5f ? Rgba.Hex(0xFFE27A) : Rgba.Hex(0xFFFFFF);
            into.Add(new Particle(i % 3 == 0 ? ParticleShape.Sparkle : ParticleShape.Dot, pos, size, a + p * 3, Mul(color, tint, MathF.Pow(1 - p, 1.3f)), true));
        }
    }

    private static void Sparkles(List<Particle> into, uint seed, float p, Rgba tint, int n)
    {
        for (int i = 0; i < n; i++)
        {
            float phase = Rand(seed, i, 5);
            float life = (p * 1.6f + phase) % 1f;
            float scale = MathF.Sin(MathF.PI * life);
            var pos = new Vector2(0.12f + 0.76f * Rand(seed, i, 6), 0.12f + 0.76f * Rand(seed, i, 7));
            float size = (0.12f + 0.1f * Rand(seed, i, 8)) * scale;
            if (size <= 0.002f) continue;
            var color = Rand(seed, i, 9) < 0.4f ? Rgba.Hex(0xFFE9A0) : Rgba.Hex(0xFFFFFF);
            float fade = p > 0.85f ? (1 - p) / 0.15f : 1;
            into.Add(new Particle(ParticleShape.Sparkle, pos, size, life * MathF.PI / 2, Mul(color, tint, scale * fade), true));
        }
    }

    private static void Rings(List<Particle> into, float p, Rgba tint)
    {
        for (int k = 0; k < 2; k++)
        {
            float local = (p - k * 0.18f) / (1 - k * 0.18f);
            if (local <= 0 || local >= 1) continue;
            into.Add(new Particle(ParticleShape.Ring, new Vector2(0.5f, 0.5f), 0.2f + 0.9f * EaseOut(local), 0,
                Mul(Rgba.White, tint, (1 - local) * (1 - local)), true));
        }
    }

    private static void Confetti(List<Particle> into, uint seed, float p, Rgba tint)
    {
        const int n = 28;
        for (int i = 0; i < n; i++)
        {
            float delay = 0.25f * Rand(seed, i, 10);
            float local = Math.Clamp((p - delay) / (1 - delay), 0, 1);
            if (local <= 0) continue;
            float x0 = 0.1f + 0.8f * Rand(seed, i, 11);
            var pos = new Vector2(x0 + 0.05f * MathF.Sin(local * 9 + i), -0.05f + local * 1.05f);
            float spin = local * (6 + 6 * Rand(seed, i, 12));
            var color = SpecialArt.Hue(Rand(seed, i, 13));
            float fade = local > 0.8f ? (1 - local) / 0.2f : 1;
            into.Add(new Particle(ParticleShape.Chip, pos, 0.035f + 0.02f * Rand(seed, i, 14), spin, Mul(color, tint, fade), false));
        }
    }

    private static void Smoke(List<Particle> into, uint seed, float p, Rgba tint)
    {
        const int n = 10;
        for (int i = 0; i < n; i++)
        {
            float a = MathF.Tau * (i + Rand(seed, i, 15)) / n;
            var pos = new Vector2(0.5f, 0.5f) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.25f * EaseOut(p);
            float size = 0.25f + 0.3f * p + 0.1f * Rand(seed, i, 16);
            into.Add(new Particle(ParticleShape.Dot, pos, size, 0, Mul(Rgba.Hex(0xD8DCE2), tint, 0.45f * (1 - p)), false));
        }
    }

    /// <summary>
    /// A cleaner's flying piece, heading to +x of its box: a white-hot head near the right end and a
    /// tail of sparks that thins and cools toward the left. It loops while the piece flies, so the
    /// sparks shimmer along the tail.
    /// </summary>
    private static void Streak(List<Particle> into, uint seed, float p, Rgba tint)
    {
        const float head = 0.86f;
        into.Add(new Particle(ParticleShape.Dot, new Vector2(head - 0.08f, 0.5f), 0.42f, 0, Mul(Rgba.Hex(0x7FD8FF), tint, 0.55f), true));
        const int n = 16;
        for (int i = 0; i < n; i++)
        {
            float along = (i + Rand(seed, i, 20)) / n;                 // 0 at the head, 1 at the tail's end
            float drift = ((p + Rand(seed, i, 21)) % 1f) * 0.06f;
            float x = head - along * 0.8f - drift;
            float y = 0.5f + (Rand(seed, i, 22) - 0.5f) * 0.45f * along;
            float size = 0.11f * (1 - along) + 0.02f;
            var color = along < 0.3f ? Rgba.Hex(0xFFFFFF) : along < 0.6f ? Rgba.Hex(0x9BE7FF) : Rgba.Hex(0x3FA9F5);
            into.Add(new Particle(i % 4 == 0 ? ParticleShape.Sparkle : ParticleShape.Dot, new Vector2(x, y), size, along * 3 + p * 6,
                Mul(color, tint, 1 - along * 0.85f), true));
        }
        into.Add(new Particle(ParticleShape.Dot, new Vector2(head, 0.5f), 0.24f, 0, Mul(Rgba.White, tint, 1), true));
        into.Add(new Particle(ParticleShape.Sparkle, new Vector2(head, 0.5f), 0.32f, p * MathF.Tau, Mul(Rgba.Hex(0xE8F8FF), tint, 0.9f), true));
    }

    /// <summary>
    /// The refresh wave's bone: a tall curtain of water, a bright crest line that ripples up and down
    /// the box with drops and foam thrown off to its trailing (left) side.
    /// </summary>
    private static void Wave(List<Particle> into, uint seed, float p, Rgba tint)
    {
        const int n = 22;
        for (int i = 0; i < n; i++)
        {
            float y = (i + 0.5f) / n;
            float ripple = 0.08f * MathF.Sin(MathF.Tau * (y * 2 + p));
            into.Add(new Particle(ParticleShape.Dot, new Vector2(0.62f + ripple, y), 0.5f, 0, Mul(Rgba.Hex(0x4FC3F7), tint, 0.32f), true));
            into.Add(new Particle(ParticleShape.Dot, new Vector2(0.7f + ripple, y), 0.22f, 0, Mul(Rgba.Hex(0xE1F5FE), tint, 0.75f), true));
        }
        const int drops = 14;
        for (int i = 0; i < drops; i++)
        {
            float life = (p + Rand(seed, i, 23)) % 1f;
            float y = Rand(seed, i, 24);
            var pos = new Vector2(0.65f - life * 0.55f, y + (Rand(seed, i, 25) - 0.5f) * 0.05f - life * 0.03f);
            into.Add(new Particle(i % 3 == 0 ? ParticleShape.Sparkle : ParticleShape.Dot, pos, 0.16f * (1 - 0.6f * life), life * 4,
                Mul(Rgba.Hex(0xB3E5FC), tint, 1 - life), true));
        }
    }

    /// <summary>The field cleaner's blast: a white flash, a shock ring out to the box's edge, and sparks thrown past it.</summary>
    private static void Blast(List<Particle> into, uint seed, float p, Rgba tint)
    {
        if (p < 0.3f)
        {
            float f = 1 - p / 0.3f;
            into.Add(new Particle(ParticleShape.Dot, new Vector2(0.5f, 0.5f), 0.45f + 0.4f * (1 - f), 0, Mul(Rgba.Hex(0xFFF3C4), tint, f), true));
        }
        float ring = EaseOut(Math.Clamp(p / 0.7f, 0, 1));
        into.Add(new Particle(ParticleShape.Ring, new Vector2(0.5f, 0.5f), 0.15f + 0.85f * ring, 0, Mul(Rgba.Hex(0xFFD54F), tint, (1 - p) * (1 - p)), true));
        Burst(into, seed ^ 0x5A5A5A5Au, p, tint);
    }

    /// <summary>
    /// A card lock's wood cracking: a dark split runs across the box, then splinters of brown wood
    /// fly out and tumble down with a little dust.
    /// </summary>
    private static void WoodCrack(List<Particle> into, uint seed, float p, Rgba tint)
    {
        // The crack: a zigzag of thin dark chips that appears at once and fades as the wood flies.
        float crackAlpha = p < 0.15f ? 1 : MathF.Max(0, 1 - (p - 0.15f) / 0.35f);
        for (int i = 0; i < 6; i++)
        {
            float x = 0.28f + i * 0.09f;
            float y = 0.5f + (i % 2 == 0 ? 0.05f : -0.05f);
            into.Add(new Particle(ParticleShape.Chip, new Vector2(x, y), 0.1f, (i % 2 == 0 ? 0.6f : -0.6f), Mul(Rgba.Hex(0x3B2210), tint, 0.9f * crackAlpha), false));
        }
        if (p < 0.25f)
            into.Add(new Particle(ParticleShape.Dot, new Vector2(0.5f, 0.5f), 0.5f, 0, Mul(Rgba.Hex(0xFFE3B0), tint, 0.8f * (1 - p / 0.25f)), true));
        const int n = 14;
        for (int i = 0; i < n; i++)
        {
            float a = MathF.Tau * (i + Rand(seed, i, 30) * 0.7f) / n;
            float speed = 0.25f + 0.25f * Rand(seed, i, 31);
            float t = EaseOut(p);
            // Thrown out, then falling: gravity pulls the splinters down the box (y grows downward).
            var pos = new Vector2(0.5f, 0.5f) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * speed * t + new Vector2(0, 0.35f * p * p);
            var wood = Rand(seed, i, 32) < 0.5f ? Rgba.Hex(0xA8703A) : Rgba.Hex(0xD9A566);
            float spin = a + p * (4 + 6 * Rand(seed, i, 33));
            into.Add(new Particle(ParticleShape.Chip, pos, 0.07f + 0.05f * Rand(seed, i, 34), spin, Mul(wood, tint, 1 - p * p), false));
        }
        Smoke(into, seed ^ 0x77u, MathF.Min(1, p * 1.3f), new Rgba(tint.R * 0.8f, tint.G * 0.75f, tint.B * 0.7f, tint.A * 0.6f));
    }

    /// <summary>
    /// The dynamite: a white-hot flash, a fireball that swells and darkens to smoke, a shock ring
    /// and burning sparks thrown out past it.
    /// </summary>
    private static void Explosion(List<Particle> into, uint seed, float p, Rgba tint)
    {
        if (p < 0.25f)
            into.Add(new Particle(ParticleShape.Dot, new Vector2(0.5f, 0.5f), 0.45f + 0.5f * p / 0.25f, 0, Mul(Rgba.White, Rgba.White, 1 - p / 0.25f), true));
        const int balls = 12;
        for (int i = 0; i < balls; i++)
        {
            float a = MathF.Tau * (i + Rand(seed, i, 40)) / balls;
            float r = 0.2f * EaseOut(p) * (0.5f + 0.8f * Rand(seed, i, 41));
            var pos = new Vector2(0.5f, 0.5f) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r - new Vector2(0, 0.1f * p);
            float heat = MathF.Max(0, 1 - p * 1.3f);
            var fire = heat > 0.6f ? Rgba.Hex(0xFFE082) : heat > 0.3f ? Rgba.Hex(0xFF9A2E) : Rgba.Hex(0xE0521B);
            into.Add(new Particle(ParticleShape.Dot, pos, 0.3f + 0.25f * EaseOut(p), 0, Mul(fire, Rgba.White, MathF.Min(1, heat * 1.4f)), true));
            var smoke = Rgba.Hex(0x3E3834);
            into.Add(new Particle(ParticleShape.Dot, pos * 1.05f - new Vector2(0.025f, 0.12f * p), 0.3f + 0.35f * p, 0, Mul(smoke, Rgba.White, 0.6f * MathF.Sin(MathF.PI * MathF.Min(1, p * 1.2f))), false));
        }
        float ring = EaseOut(Math.Clamp(p / 0.55f, 0, 1));
        into.Add(new Particle(ParticleShape.Ring, new Vector2(0.5f, 0.5f), 0.25f + 0.8f * ring, 0, Mul(Rgba.Hex(0xFFC46B), Rgba.White, (1 - ring)), true));
        Burst(into, seed ^ 0x3C3C3C3Cu, p, tint);
    }

    /// <summary>A balloon bursting: a quick pale pop, the ring of air, and shreds of red rubber flung out and falling.</summary>
    private static void BalloonBurst(List<Particle> into, uint seed, float p, Rgba tint)
    {
        if (p < 0.2f)
            into.Add(new Particle(ParticleShape.Dot, new Vector2(0.5f, 0.45f), 0.6f, 0, Mul(Rgba.Hex(0xFFD6DC), tint, 0.7f * (1 - p / 0.2f)), true));
        float ring = EaseOut(Math.Clamp(p / 0.5f, 0, 1));
        into.Add(new Particle(ParticleShape.Ring, new Vector2(0.5f, 0.45f), 0.3f + 0.7f * ring, 0, Mul(Rgba.White, tint, 0.8f * (1 - ring)), true));
        const int n = 12;
        for (int i = 0; i < n; i++)
        {
            float a = MathF.Tau * (i + Rand(seed, i, 50) * 0.5f) / n;
            float speed = 0.3f + 0.2f * Rand(seed, i, 51);
            var pos = new Vector2(0.5f, 0.45f) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * speed * EaseOut(p) + new Vector2(0, 0.3f * p * p);
            var rubber = Rand(seed, i, 52) < 0.6f ? Rgba.Hex(0xE8283C) : Rgba.Hex(0xFF6F7F);
            into.Add(new Particle(ParticleShape.Chip, pos, 0.08f + 0.04f * Rand(seed, i, 53), a + p * 8, Mul(rubber, tint, 1 - p), false));
        }
    }

    /// <summary>
    /// A gold star landing in its slot: it drops in from a larger size with a slight turn, settles
    /// at the slot's size (the picture it leaves behind), and a ring and sparkles flash as it lands.
    /// </summary>
    private static void StarLanding(List<Particle> into, uint seed, float p, Rgba tint)
    {
        const float land = 0.55f;                                  // the share of the clip spent falling in
        float fall = Math.Clamp(p / land, 0, 1);
        float size = SceneStarSize * (1 + 0.9f * (1 - fall) * (1 - fall));
        float turn = -0.5f * (1 - fall) * (1 - fall);
        if (p >= land)
        {
            float after = (p - land) / (1 - land);
            into.Add(new Particle(ParticleShape.Dot, new Vector2(0.5f, 0.5f), 0.9f, 0, Mul(Rgba.Hex(0xFFE58A), tint, 0.6f * (1 - after)), true));
            into.Add(new Particle(ParticleShape.Ring, new Vector2(0.5f, 0.5f), 0.5f + 0.5f * EaseOut(after), 0, Mul(Rgba.Hex(0xFFF3C4), tint, 1 - after), true));
            for (int i = 0; i < 8; i++)
            {
                float a = MathF.Tau * (i + 0.5f * Rand(seed, i, 60)) / 8;
                var pos = new Vector2(0.5f, 0.5f) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (0.25f + 0.2f * EaseOut(after));
                into.Add(new Particle(ParticleShape.Sparkle, pos, 0.12f * (1 - after), a, Mul(Rgba.White, tint, 1 - after), true));
            }
        }
        into.Add(new Particle(ParticleShape.Star, new Vector2(0.5f, 0.5f), size, turn, Mul(Rgba.White, Rgba.White, MathF.Min(1, fall * 3)), false));
    }

    /// <summary>The landed star's share of its effect box (the star picture's size in the box).</summary>
    public const float SceneStarSize = 0.87f / 1.7f;

    /// <summary>
    /// The chest opening: its lid swings up and back off the chest and fades, while a fan of light
    /// rises from inside and sparkles spill out.
    /// </summary>
    private static void ChestOpen(List<Particle> into, uint seed, float p, Rgba tint)
    {
        float rise = EaseOut(Math.Clamp(p / 0.6f, 0, 1));
        ChestLight(into, seed, rise, p * 0.5f, tint);
        // The lid: a wide wooden board with a gold band, hinged at its back edge.
        var lidAt = new Vector2(0.5f, 0.4f - 0.22f * rise);
        float tilt = -1.1f * rise;
        float fade = p < 0.6f ? 1 : MathF.Max(0, 1 - (p - 0.6f) / 0.4f);
        into.Add(new Particle(ParticleShape.Chip, lidAt, 0.42f, tilt, Mul(Rgba.Hex(0x8A4B1E), Rgba.White, fade), false));
        into.Add(new Particle(ParticleShape.Chip, lidAt + new Vector2(0, 0.005f), 0.3f, tilt, Mul(Rgba.Hex(0xF2C94C), Rgba.White, fade), false));
    }

    /// <summary>The open chest idling: the light from inside breathes and sparkles drift up.</summary>
    private static void ChestLoop(List<Particle> into, uint seed, float p, Rgba tint)
    {
        float breathe = 0.85f + 0.15f * MathF.Sin(p * MathF.Tau);
        ChestLight(into, seed, breathe, p, tint);
    }

    private static void ChestLight(List<Particle> into, uint seed, float strength, float phase, Rgba tint)
    {
        into.Add(new Particle(ParticleShape.Dot, new Vector2(0.5f, 0.45f), 0.8f * strength, 0, Mul(Rgba.Hex(0xFFE9A0), tint, 0.55f * strength), true));
        for (int i = 0; i < 7; i++)
        {
            float a = -MathF.PI / 2 + (i - 3) * 0.28f + 0.05f * MathF.Sin(phase * MathF.Tau + i);
            var pos = new Vector2(0.5f, 0.45f) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.22f * strength;
            into.Add(new Particle(ParticleShape.Chip, pos, 0.38f * strength, a + MathF.PI / 2, Mul(Rgba.Hex(0xFFF3C4), tint, 0.35f * strength), true));
        }
        for (int i = 0; i < 8; i++)
        {
            float life = (phase * 2 + Rand(seed, i, 70)) % 1f;
            var pos = new Vector2(0.3f + 0.4f * Rand(seed, i, 71), 0.45f - 0.35f * life);
            into.Add(new Particle(ParticleShape.Sparkle, pos, 0.08f * MathF.Sin(MathF.PI * life), life * 3, Mul(Rgba.White, tint, strength * MathF.Sin(MathF.PI * life)), true));
        }
    }

    private static void Glow(List<Particle> into, float p, Rgba tint)
    {
        float pulse = 0.85f + 0.15f * MathF.Sin(p * MathF.Tau * 2);
        float fade = MathF.Min(1, MathF.Min(p / 0.15f, (1 - p) / 0.2f));
        into.Add(new Particle(ParticleShape.Dot, new Vector2(0.5f, 0.5f), 1.1f * pulse, 0, Mul(Rgba.Hex(0xFFF3C4), tint, 0.7f * MathF.Max(0, fade)), true));
    }
}

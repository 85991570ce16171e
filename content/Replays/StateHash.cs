using System.Numerics;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Content.Replays;

/// <summary>
/// A fingerprint of everything the rules keep: every live object in hierarchy order with its kind, place,
/// velocity and health; money, round, kills, ammunition in every slot; the clock and the random generator.
/// Floats count by their bits, so two runs agree only when they agree exactly. It reads; it never changes
/// the game.
/// </summary>
public static class StateHash
{
    public static ulong Of(Runtime rt)
    {
        var h = new Fnv();
        h.Add(rt.ActiveSceneName);
        h.Add(rt.Random.Seed);
        h.Add(rt.Random.Draws);
        h.Add(rt.Clock.Time);
        h.Add(rt.Clock.TimeScale);
        foreach (var root in rt.Roots) Walk(root, ref h);
        return h.Value;
    }

    public static string Text(ulong hash) => hash.ToString("x16");

    private static void Walk(SceneObject o, ref Fnv h)
    {
        if (!o.IsLive) return;
        h.Add(o.Name);
        h.Add(o.Tag);
        h.Add(o.ActiveSelf ? 1 : 0);
        h.Add(o.LocalPosition);
        h.Add(o.LocalRotation.Z);
        foreach (var b in o.Behaviours)
        {
            switch (b)
            {
                case Body body: h.Add(body.Velocity); break;
                case Player p: h.Add(p.health); h.Add(p.money); break;
                case Enemy e: h.Add(e.health); break;
                case Game.Window w: h.Add(w.Health); break;
                case Obstacle ob: h.Add(ob.health); break;
                case Shooting s:
                    h.Add(s.currentWeapon);
                    for (int i = 0; i < s.weaponID.Length; i++) { h.Add(s.weaponID[i]); h.Add(s.ammo[i]); h.Add(s.chamber[i]); }
                    break;
                case Controller c: h.Add(c.Round); h.Add(c.Kills); h.Add(c.totalKills); break;
            }
        }
        foreach (var c in o.Children) Walk(c, ref h);
    }

    /// <summary>64-bit FNV-1a: small, the same on every machine and every run (unlike string hash codes).</summary>
    private struct Fnv
    {
        private ulong _h;
        public Fnv() { _h = 14695981039346656037UL; }
        public readonly ulong Value => _h;

        private void Byte(byte b) { _h ^= b; _h *= 1099511628211UL; }

        public void Add(long v) { for (int i = 0; i < 8; i++) Byte((byte)(v >> (8 * i))); }
        public void Add(int v) { for (int i = 0; i < 4; i++) Byte((byte)(v >> (8 * i))); }
        public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));
        public void Add(Vector2 v) { Add(v.X); Add(v.Y); }
        public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
        public void Add(string s)
        {
            Add(s.Length);
            foreach (char ch in s) { Byte((byte)ch); Byte((byte)(ch >> 8)); }
        }
    }
}

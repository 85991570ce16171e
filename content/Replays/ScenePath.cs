using Holdout.Platform;

namespace Holdout.Content.Replays;

/// <summary>
/// A control named by where it sits in the scene: names from the root down, each escaped, with "~k" for
/// the k-th of several siblings of one name. The same scene built again gives the same paths.
/// </summary>
public static class ScenePath
{
    public static string Of(SceneObject o)
    {
        var parts = new List<string>();
        for (var at = o; at != null; at = at.Parent)
        {
            var siblings = at.Parent?.Children ?? at.Runtime?.Roots ?? (IReadOnlyList<SceneObject>)[at];
            int k = 0;
            foreach (var s in siblings)
            {
                if (s == at) break;
                if (s.Name == at.Name && s.IsAlive) k++;
            }
            var name = Uri.EscapeDataString(at.Name).Replace("~", "%7E");
            parts.Add(k == 0 ? name : $"{name}~{k}");
        }
        parts.Reverse();
        return string.Join('/', parts);
    }

    /// <summary>The live object at a path, or null.</summary>
    public static SceneObject? Find(Runtime rt, string path)
    {
        IReadOnlyList<SceneObject> level = rt.Roots;
        SceneObject? found = null;
        foreach (var part in path.Split('/'))
        {
            int tilde = part.LastIndexOf('~');
            int k = 0;
            var name = part;
            if (tilde >= 0 && int.TryParse(part.AsSpan(tilde + 1), out k)) name = part[..tilde];
            name = Uri.UnescapeDataString(name);
            found = null;
            foreach (var s in level)
            {
                if (s.Name != name || !s.IsAlive) continue;
                if (k-- == 0) { found = s; break; }
            }
            if (found == null) return null;
            level = found.Children;
        }
        return found != null && found.IsLive ? found : null;
    }
}

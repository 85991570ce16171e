using System.Numerics;

namespace Holdout.Platform;

/// <summary>
/// A recipe for an object tree with its configured fields. Every clone is built afresh, so no two
/// clones share state.
/// </summary>
public sealed class Template
{
    private readonly Func<SceneObject> _build;

    public string Name { get; }

    public Template(string name, Func<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    /// <summary>A template whose root is named after it and filled by the builder.</summary>
    public Template(string name, Action<SceneObject> fill) : this(name, () =>
    {
        var root = new SceneObject(name);
        fill(root);
        return root;
    }) { }

    /// <summary>Builds a detached tree; <see cref="Runtime.Clone"/> puts it in the scene.</summary>
    public SceneObject Build()
    {
        var root = _build();
        if (root.Runtime != null) throw new InvalidOperationException($"template '{Name}' returned a live object");
        return root;
    }

    public override string ToString() => Name;
}

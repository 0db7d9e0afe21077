using Roomcraft.Engine;

namespace Roomcraft.Core;

/// <summary>
/// The back history: scene names with the configuration record of each, as two stacks of the same length. The
/// history keeps the very record it was given, so later changes to that object show here too.
/// </summary>
public sealed class SceneStack
{
    public readonly Stack<string> sceneNames = new();
    public readonly Stack<JSONNode?> configs = new();

    public int Count => sceneNames.Count;

    public void Push(string sceneName, JSONNode? config)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        sceneNames.Push(sceneName);
        configs.Push(config);
    }

    /// <summary>Removes and gives the top entry.</summary>
    /// <exception cref="InvalidOperationException">The history is empty.</exception>
    public (string sceneName, JSONNode? config) Pop() => (sceneNames.Pop(), configs.Pop());

    /// <summary>The top entry.</summary>
    /// <exception cref="InvalidOperationException">The history is empty.</exception>
    public (string sceneName, JSONNode? config) Peek() => (sceneNames.Peek(), configs.Peek());
}

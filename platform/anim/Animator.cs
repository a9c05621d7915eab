namespace Rockfall.Platform;

/// <summary>Named boolean parameters and triggers on an object; the scene binds small animations to them.</summary>
public sealed partial class Animator : Component
{
    private readonly Dictionary<string, bool> bools = new();

    public void SetBool(string name, bool value) => bools[name] = value;
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;
    public void SetTrigger(string name) { }
}

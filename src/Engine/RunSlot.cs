namespace Engine;

/// <summary>
/// A class-wide value that every engine keeps its own copy of: code with no object of its own (a
/// game's shared records behind a static name) reads and writes the copy of
/// <see cref="GameEngine.Current"/>, so two engines in one process never see each other's. Each
/// engine's copy starts as the first value and goes back to it when the engine is reset.
/// </summary>
public sealed class RunSlot<T>
{
    private readonly Func<T> first;

    /// <summary>Where each engine keeps this slot's copy.</summary>
    internal readonly int Index = GameEngine.NewSlotIndex();

    public RunSlot() : this(static () => default!) { }

    /// <summary>A slot whose copy in each engine starts as <paramref name="first"/> makes it, on its first read.</summary>
    public RunSlot(Func<T> first) => this.first = first;

    /// <summary>The current engine's copy.</summary>
    public T Value
    {
        get => Of(GameEngine.Running);
        set => Set(GameEngine.Running, value);
    }

    public T Of(GameEngine engine) => engine.SlotValue(this, first);

    public void Set(GameEngine engine, T value) => engine.SetSlotValue(this, value);
}

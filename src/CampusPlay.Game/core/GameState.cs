namespace CampusPlay.Game;

/// <summary>
/// One world's store of the game's class-wide values (<see cref="ClassWide{T}"/>): each value has its own
/// slot, made when the world first reads it, so every new world starts fresh and worlds side by side never
/// share a flag. A slot is a cell of its own, so a <c>ref</c> to a value stays good while others are added.
/// </summary>
internal sealed class GameState
{
    private object?[] _cells = [];

    internal Cell<T> CellOf<T>(ClassWide<T> value)
    {
        var slot = value.Slot;
        if (slot >= _cells.Length) Array.Resize(ref _cells, Math.Max(slot + 1, _cells.Length * 2));
        return (Cell<T>)(_cells[slot] ??= new Cell<T> { Value = value.Initial() });
    }

    internal sealed class Cell<T>
    {
        public T Value = default!;
    }
}

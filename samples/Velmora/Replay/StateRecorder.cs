using System.Buffers.Binary;
using System.IO.Hashing;

namespace Vu.Velmora.Replay;

/// <summary>
/// Hashes an arena's raw state after each tick: the number of contact events of the tick and the events
/// in the order they were raised (kind, receiving unit's id, other unit's id, raw normal), then the tick
/// number, every body in creation order and then every platform and platform part in creation order (id,
/// position and velocity as raw fixed-point values). All values are written
/// little-endian and hashed with XXH64 (seed 0), so the hashes are the same on every machine and in
/// every process.
/// </summary>
public sealed class StateRecorder
{
    private const byte TouchKind = 1;
    private const byte IntersectKind = 2;

    private readonly Arena _arena;
    private readonly XxHash64 _run = new();
    private byte[] _buffer = new byte[4096];
    private int _length;
    private int _tickContacts;

    /// <summary>Starts recording the contacts of every unit of <paramref name="arena"/> that exists now.</summary>
    public StateRecorder(Arena arena)
    {
        _arena = arena;
        Action<UnitEntity, CollisionInfo> onTouch = (_, info) => AddContact(TouchKind, info);
        Action<UnitEntity, CollisionInfo> onIntersect = (_, info) => AddContact(IntersectKind, info);
        foreach (var list in new[] { arena.Walls, arena.Triggers, arena.Movers, arena.Platforms, arena.Ledges })
        foreach (var unit in list)
        {
            unit.OnTouchEvent.AddListener(onTouch);
            unit.OnIntersectEvent.AddListener(onIntersect);
        }
    }

    /// <summary>The hash over every finished tick, in order.</summary>
    public ulong RunHash => _run.GetCurrentHashAsUInt64();

    /// <summary>Contact events recorded so far.</summary>
    public long ContactCount { get; private set; }

    /// <summary>Call before the tick: the contacts it raises are collected from here on.</summary>
    public void BeginTick()
    {
        _length = 0;
        _tickContacts = 0;
        // Room for the contact count, written at the end.
        WriteInt64(0);
    }

    /// <summary>Call after the tick: adds the bodies' state and returns the tick's hash.</summary>
    public ulong EndTick(long tick)
    {
        BinaryPrimitives.WriteInt64LittleEndian(_buffer, _tickContacts);
        WriteInt64(tick);
        foreach (var mover in _arena.Movers) WriteUnit(mover);
        foreach (var platform in _arena.Platforms) WriteUnit(platform);

        var state = _buffer.AsSpan(0, _length);
        _run.Append(state);
        return XxHash64.HashToUInt64(state);
    }

    private void WriteUnit(UnitEntity unit)
    {
        var position = unit.Trans.Position;
        var velocity = unit.Rigidbody?.Velocity ?? default;
        WriteInt64(unit.Id);
        WriteInt64(position.x.RawValue);
        WriteInt64(position.y.RawValue);
        WriteInt64(velocity.x.RawValue);
        WriteInt64(velocity.y.RawValue);
    }

    private void AddContact(byte kind, CollisionInfo info)
    {
        _tickContacts++;
        ContactCount++;
        Ensure(1);
        _buffer[_length++] = kind;
        WriteInt64(info.Unit.Entity?.Id ?? 0);
        WriteInt64(info.CollisionUnit.Entity?.Id ?? 0);
        WriteInt64(info.CollisionNormal.x.RawValue);
        WriteInt64(info.CollisionNormal.y.RawValue);
    }

    private void WriteInt64(long value)
    {
        Ensure(8);
        BinaryPrimitives.WriteInt64LittleEndian(_buffer.AsSpan(_length), value);
        _length += 8;
    }

    private void Ensure(int bytes)
    {
        if (_length + bytes <= _buffer.Length) return;
        Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + bytes));
    }
}

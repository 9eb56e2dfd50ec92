using System.Buffers.Binary;
using System.IO.Hashing;

namespace Vu.Velmora.Replay;

/// <summary>
/// A scripted, seeded scenario for determinism checks: a walled world with inner walls, trigger zones and
/// a few hundred dynamic units on several layers (some layer pairs ignore each other, one passes through
/// another), whose units turn away from what they touch. After every tick the raw state (positions,
/// velocities, and every touch and intersect event in the order raised) is hashed with XxHash64; equal
/// runs give equal hashes on any machine.
/// </summary>
public sealed class ReplayScenario : IDisposable
{
    private const int Size = 120;
    private readonly GameWorldCom _world;
    private readonly List<UnitEntity> _movers = [];
    private readonly Dictionary<UnitEntity, Fix2> _turns = new(ReferenceEqualityComparer.Instance);
    private readonly XxHash64 _tickHash = new();
    private readonly XxHash64 _runHash = new();
    private readonly byte[] _buffer = new byte[40];

    /// <summary>Builds the scenario under <paramref name="parent"/> (an entity with a domain).</summary>
    public ReplayScenario(Entity parent, int seed = 20260501, int moverCount = 300)
    {
        _world = parent.AddChild<GameWorldCom, Aabb, string>(new Aabb(FP.Zero, FP.Zero, Size, Size), "Replay");
        // Movers of layers 1 and 3 ignore each other; layer 2 passes through layer 3.
        PhysicsSettings.IgnoreLayerCollision(1, 3);
        PhysicsSettings.SetCross(2, 3);
        var random = FixRandom.New(seed);
        long id = 1;
        AddWall(ref id, -1, -1, 0, Size + 1);
        AddWall(ref id, -1, -1, Size + 1, 0);
        AddWall(ref id, Size, -1, Size + 1, Size + 1);
        AddWall(ref id, -1, Size, Size + 1, Size + 1);
        for (var i = 0; i < 40; i++)
        {
            int x = random.Next(4, Size - 12), y = random.Next(4, Size - 12);
            if (random.Next(0, 2) == 0) AddWall(ref id, x, y, x + random.Next(2, 10), y + 1);
            else AddWall(ref id, x, y, x + 1, y + random.Next(2, 10));
        }

        for (var i = 0; i < 25; i++)
        {
            var trigger = _world.CreateStaticUnit(id++, position: new Fix2(random.Next(2, Size - 2), random.Next(2, Size - 2)),
                layer: 4, size: new Fix2(random.Next(1, 4), random.Next(1, 4)));
            trigger.Collider!.IsTrigger = true;
            Watch(trigger);
        }

        var size = new Fix2(FP.FromRaw(3435973837), FP.FromRaw(3435973837));
        for (var i = 0; i < moverCount; i++)
        {
            var position = new Fix2(random.Next((FP)2, (FP)(Size - 2)), random.Next((FP)2, (FP)(Size - 2)));
            var velocity = new Fix2(random.Next((FP)(-12), (FP)12), random.Next((FP)(-12), (FP)12));
            var mover = _world.CreateDynamicUnit(id++, position: position, layer: 1 + i % 3, size: size, velocity: velocity);
            Watch(mover);
            _movers.Add(mover);
        }
    }

    /// <summary>The world of the scenario.</summary>
    public GameWorldCom World => _world;

    /// <summary>The hash of everything seen so far.</summary>
    public ulong RunHash => _runHash.GetCurrentHashAsUInt64();

    /// <summary>Runs one tick and returns the hash of its state and events.</summary>
    public ulong Tick()
    {
        _turns.Clear();
        _world.LogicUpdate();
        foreach (var (mover, normal) in _turns)
        {
            if (mover.IsDisposed) continue;
            var body = mover.Rigidbody!;
            var v = body.Velocity;
            if (normal.x != FP.Zero) v.x = normal.x > FP.Zero ? FP.Abs(v.x) : -FP.Abs(v.x);
            if (normal.y != FP.Zero) v.y = normal.y > FP.Zero ? FP.Abs(v.y) : -FP.Abs(v.y);
            body.Velocity = v;
        }

        foreach (var mover in _movers)
        {
            var p = mover.Trans.Position;
            var v = mover.Rigidbody!.Velocity;
            Append(_tickHash, 0, mover.Id, p.x.RawValue, p.y.RawValue, v.x.RawValue, v.y.RawValue);
        }

        var hash = _tickHash.GetCurrentHashAsUInt64();
        _tickHash.Reset();
        BinaryPrimitives.WriteUInt64LittleEndian(_buffer, hash);
        _runHash.Append(_buffer.AsSpan(0, 8));
        return hash;
    }

    /// <summary>Disposes the world.</summary>
    public void Dispose() => _world.Dispose();

    private void AddWall(ref long id, int x0, int y0, int x1, int y1) =>
        _world.CreateStaticUnit(id++, position: new Fix2((FP)(x0 + x1) / 2, (FP)(y0 + y1) / 2), layer: 0,
            size: new Fix2(x1 - x0, y1 - y0));

    private void Watch(UnitEntity unit)
    {
        unit.OnTouchEvent.AddListener((other, info) =>
        {
            Record(1, info);
            var self = info.Unit.Entity!;
            var n = _turns.GetValueOrDefault(self);
            _turns[self] = n + info.CollisionNormal;
        });
        unit.OnIntersectEvent.AddListener((other, info) => Record(2, info));
    }

    private void Record(long kind, CollisionInfo info) =>
        Append(_tickHash, kind, info.Unit.Entity!.Id, info.CollisionUnit.Entity!.Id, 0,
            info.CollisionNormal.x.RawValue, info.CollisionNormal.y.RawValue);

    private void Append(XxHash64 hash, long kind, long a, long b, long c, long d, long e)
    {
        var span = _buffer.AsSpan();
        BinaryPrimitives.WriteInt64LittleEndian(span, kind ^ (a << 8));
        BinaryPrimitives.WriteInt64LittleEndian(span[8..], b);
        BinaryPrimitives.WriteInt64LittleEndian(span[16..], c);
        BinaryPrimitives.WriteInt64LittleEndian(span[24..], d);
        BinaryPrimitives.WriteInt64LittleEndian(span[32..], e);
        hash.Append(span);
    }
}

namespace Vu;

/// <summary>
/// The process-wide configuration of the physics world: the tick length, whether rays that start
/// inside a collider report it, the symmetric collision matrix of the 32 layers and the pass-through
/// rules. Shared by every world; state of the game-logic thread, not locked.
/// </summary>
public static class PhysicsSettings
{
    /// <summary>The layer mask that accepts every layer.</summary>
    public const int LayMaskAll = -1;

    /// <summary>One tick: 1/30 second, the double 1/30 truncated to raw 143165576.</summary>
    public static readonly FP DeltaTime = FP.FromRaw(143165576);

    /// <summary>When true, a ray that starts inside a collider reports a hit at distance 0.</summary>
    public static bool QueryInCollider;

    private const int LayerCount = 32;

    // Bit j of entry i: layer i collides with layer j.
    private static readonly int[] _layerCollisions = new int[LayerCount];

    // Under (layer, direction): the layers that layer passes through in that direction.
    private static readonly Dictionary<CrossInfo, HashSet<int>> _crossInfos = new();

    /// <summary>Lets the two layers collide (both bits). A layer above 31 is logged and ignored.</summary>
    /// <exception cref="IndexOutOfRangeException">A layer is negative.</exception>
    public static void SetLayerCollision(int layer1, int layer2)
    {
        if (layer1 >= LayerCount || layer2 >= LayerCount)
        {
            LogHelper.Error("SetLayerCollision Failed, {0}|{1}", layer1, layer2);
            return;
        }
        // Both entries are taken before either is written, so a negative layer changes nothing.
        ref int a = ref _layerCollisions[layer1];
        ref int b = ref _layerCollisions[layer2];
        PhysicsChanges.Bump();
        a |= 1 << layer2;
        b |= 1 << layer1;
    }

    /// <summary>Stops the two layers colliding (both bits). A layer above 31 is logged and ignored.</summary>
    /// <exception cref="IndexOutOfRangeException">A layer is negative.</exception>
    public static void IgnoreLayerCollision(int layer1, int layer2)
    {
        if (layer1 >= LayerCount || layer2 >= LayerCount)
        {
            LogHelper.Error("IgnoreLayerCollision Failed, {0}|{1}", layer1, layer2);
            return;
        }
        ref int a = ref _layerCollisions[layer1];
        ref int b = ref _layerCollisions[layer2];
        PhysicsChanges.Bump();
        a &= ~(1 << layer2);
        b &= ~(1 << layer1);
    }

    /// <summary>The mask of layers that <paramref name="layer"/> collides with.</summary>
    /// <exception cref="IndexOutOfRangeException">The layer is outside 0-31.</exception>
    public static int GetColliderLayerMask(int layer) => _layerCollisions[layer];

    /// <summary>Each layer passes through the other in every direction.</summary>
    public static void SetCross(int layer, int otherLayer)
    {
        Add(new CrossInfo(layer, EDirectionType.All), otherLayer);
        Add(new CrossInfo(otherLayer, EDirectionType.All), layer);
    }

    /// <summary>
    /// <paramref name="layer"/> passes through <paramref name="otherLayer"/> moving in
    /// <paramref name="eDirectionType"/>, and the other layer through it in the reverse direction.
    /// </summary>
    public static void SetCross(int layer, EDirectionType eDirectionType, int otherLayer)
    {
        Add(new CrossInfo(layer, eDirectionType), otherLayer);
        Add(new CrossInfo(otherLayer, GetReverseDirection(eDirectionType)), layer);
    }

    /// <summary>Removes the rule of <see cref="SetCross(int, int)"/>.</summary>
    public static void SetUnCross(int layer, int otherLayer)
    {
        Remove(new CrossInfo(layer, EDirectionType.All), otherLayer);
        Remove(new CrossInfo(otherLayer, EDirectionType.All), layer);
    }

    /// <summary>Removes the rule of <see cref="SetCross(int, EDirectionType, int)"/>.</summary>
    public static void SetUnCross(int layer, EDirectionType eDirectionType, int otherLayer)
    {
        Remove(new CrossInfo(layer, eDirectionType), otherLayer);
        Remove(new CrossInfo(otherLayer, GetReverseDirection(eDirectionType)), layer);
    }

    /// <summary>Whether <paramref name="layer"/> passes through <paramref name="otherLayer"/> in every direction.</summary>
    public static bool CheckCross(int layer, int otherLayer) =>
        _crossInfos.TryGetValue(new CrossInfo(layer, EDirectionType.All), out var set) && set.Contains(otherLayer);

    /// <summary>Whether <paramref name="layer"/> passes through <paramref name="otherLayer"/> in every direction or in this one.</summary>
    public static bool CheckCross(int layer, EDirectionType eDirectionType, int otherLayer) =>
        CheckCross(layer, otherLayer)
        || (_crossInfos.TryGetValue(new CrossInfo(layer, eDirectionType), out var set) && set.Contains(otherLayer));

    /// <summary>(direction + 2) AND 3: Up and Down, Right and Left swap.</summary>
    public static EDirectionType GetReverseDirection(EDirectionType eDirectionType) =>
        (EDirectionType)(((int)eDirectionType + 2) & 3);

    /// <summary>Empties the matrix and the pass-through rules and clears the flag (for tests).</summary>
    internal static void Reset()
    {
        PhysicsChanges.Bump();
        Array.Clear(_layerCollisions);
        _crossInfos.Clear();
        QueryInCollider = false;
    }

    private static void Add(CrossInfo key, int layer)
    {
        PhysicsChanges.Bump();
        if (!_crossInfos.TryGetValue(key, out var set))
        {
            set = new HashSet<int>();
            _crossInfos.Add(key, set);
        }
        set.Add(layer);
    }

    private static void Remove(CrossInfo key, int layer)
    {
        PhysicsChanges.Bump();
        // Sets stay in the map once made.
        if (_crossInfos.TryGetValue(key, out var set))
            set.Remove(layer);
    }
}

using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lumenhall.Engine;

/// <summary>
/// The physics world: every live collider and rigid body, the layer collision matrix, the ground
/// plane, queries, and the per-step pass that moves bodies and reports triggers and contacts.
/// <para>
/// Each physics step (after every FixedUpdate of the step) runs, in order: dynamic bodies take
/// their forces and move (a fast body moves in sub-steps against solid colliders so it cannot pass
/// through them); world shapes are refreshed and sorted along x; a sweep over the sorted bounds
/// gives candidate pairs; each candidate is tested exactly; solid contacts push dynamic bodies out;
/// bodies are pushed out of the ground plane; pairs no longer overlapping are closed; then the
/// messages are delivered.
/// </para>
/// <para>
/// Trigger rule: any two live colliders on different objects, at least one of them a trigger,
/// whose layers collide, report enter / stay / exit while their shapes overlap (neither needs a
/// rigid body: characters moved by navigation meet build spots this way). Contacts are reported
/// between two solid colliders when at least one belongs to a dynamic body, and between a body and
/// the ground plane. Disabling, deactivating or destroying a collider closes its pairs; their exit
/// messages come with the next step's messages (or later in the same delivery when it happens
/// inside a message). Messages go to live components only (see <see cref="ITriggerEnter"/>).
/// </para>
/// </summary>
public static class Physics
{
    /// <summary>A layer mask with every layer.</summary>
    public const int AllLayers = -1;

    private static readonly List<Collider> Colliders = new();
    private static readonly List<Rigidbody> Bodies = new();
    private static readonly uint[] LayerMatrix = new uint[32];
    private static readonly Dictionary<long, Pair> Pairs = new();
    private static readonly List<(Collider A, Collider B)> Candidates = new();
    private static readonly List<PhysicsEvent> Events = new();
    private static readonly List<long> Closing = new();
    private static readonly List<Collider> Nearby = new();
    private static int _stamp;
    private static int _serial;
    private static bool _hooked;

    static Physics() => ResetSettings();

    /// <summary>Acceleration of bodies that use gravity.</summary>
    public static Vector3 Gravity { get; set; }

    /// <summary>An endless floor at <see cref="GroundHeight"/> that dynamic bodies rest on.</summary>
    public static bool GroundPlaneEnabled { get; set; }

    public static float GroundHeight { get; set; }

    /// <summary>The layer contacts with the ground plane report.</summary>
    public static int GroundLayer { get; set; }

    /// <summary>Impacts slower than this (metres per second) do not bounce.</summary>
    public static float BounceThreshold { get; set; }

    /// <summary>Solid shapes closer than this count as touching (keeps resting contacts steady).</summary>
    public static float ContactOffset { get; set; }

    /// <summary>Default for whether queries see triggers.</summary>
    public static bool QueriesHitTriggers { get; set; }

    /// <summary>Live colliders in the world.</summary>
    public static int ColliderCount => Colliders.Count;

    /// <summary>Live rigid bodies in the world.</summary>
    public static int BodyCount => Bodies.Count;

    /// <summary>Pairs currently overlapping (triggers) or touching (contacts).</summary>
    public static int PairCount => Pairs.Count;

    /// <summary>Bumped when a body appears, goes or changes kind; colliders re-find their body.</summary>
    internal static int BodyStamp { get; private set; }

    /// <summary>Lets (or stops) colliders on two layers meet, for triggers, contacts and nothing else.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            LayerMatrix[layerA] &= ~(1u << layerB);
            LayerMatrix[layerB] &= ~(1u << layerA);
        }
        else
        {
            LayerMatrix[layerA] |= 1u << layerB;
            LayerMatrix[layerB] |= 1u << layerA;
        }
    }

    public static bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (LayerMatrix[layerA] & (1u << layerB)) == 0;
    }

    /// <summary>The mask of one layer (for the query masks).</summary>
    public static int LayerBit(int layer)
    {
        CheckLayer(layer);
        return 1 << layer;
    }

    /// <summary>The nearest collider a ray enters within <paramref name="maxDistance"/>, among the
    /// layers of <paramref name="layerMask"/>. A ray starting inside a collider does not hit that
    /// collider. The ground plane is not a collider and is not hit.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool? hitTriggers = null)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-9f || !float.IsFinite(len) || !(maxDistance >= 0f))
        {
            return false;
        }

        var dir = direction / len;
        bool triggers = hitTriggers ?? QueriesHitTriggers;
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (!Selected(c, layerMask, triggers))
            {
                continue;
            }

            c.Refresh();
            if (!RayHitsBounds(c.Shape.Bounds, origin, dir, best))
            {
                continue;
            }

            if (Geometry.Ray(c.Shape, origin, dir, out float t, out var normal) && t <= best)
            {
                best = t;
                found = true;
                hit = new RaycastHit { Collider = c, Distance = t, Normal = normal, Point = origin + (dir * t) };
            }
        }

        return found;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Raycast(origin, direction, maxDistance, layerMask, out hit);

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders overlapping a
    /// ball and returns how many; allocates nothing once the list has grown.</summary>
    public static int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results, bool? hitTriggers = null)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var ball = WorldShape.Sphere(center, MathF.Max(0f, radius));
        bool triggers = hitTriggers ?? QueriesHitTriggers;
        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (!Selected(c, layerMask, triggers))
            {
                continue;
            }

            c.Refresh();
            if (ball.Bounds.Intersects(c.Shape.Bounds) && Geometry.Penetration(ball, c.Shape, out _, out _) > 0f)
            {
                results.Add(c);
            }
        }

        return results.Count;
    }

    /// <summary>Runs one physics step of <see cref="Time.FixedDeltaTime"/> now. The game loop calls
    /// it after each step's FixedUpdates; benchmarks and tools may call it directly.</summary>
    public static void Simulate()
    {
        float dt = Time.FixedDeltaTime;
        _stamp++;
        for (int i = 0; i < Bodies.Count; i++)
        {
            var b = Bodies[i];
            b.IsTouching = false;
            b.IsGrounded = false;
            if (!b.IsKinematic)
            {
                Integrate(b, dt);
            }
        }

        SortColliders();
        FindCandidates();
        for (int i = 0; i < Candidates.Count; i++)
        {
            var (a, b) = Candidates[i];
            if (a.IsTrigger || b.IsTrigger)
            {
                if (Geometry.Penetration(a.Shape, b.Shape, out _, out _) > 0f)
                {
                    Mark(a, b, PairKind.Trigger, default, default, default);
                }
            }
            else
            {
                Contact(a, b);
            }
        }

        for (int i = 0; i < Bodies.Count; i++)
        {
            var b = Bodies[i];
            if (!b.IsKinematic)
            {
                GroundPlane(b);
            }
        }

        CloseStalePairs();
        Deliver();
    }

    internal static void Register(Collider c)
    {
        EnsureHooked();
        if (c.Registered)
        {
            return;
        }

        c.Registered = true;
        c.Invalidate();
        Colliders.Add(c);
    }

    internal static void Unregister(Collider c)
    {
        if (!c.Registered)
        {
            return;
        }

        c.Registered = false;
        Colliders.Remove(c);
        Closing.Clear();
        foreach (var (key, pair) in Pairs)
        {
            if (ReferenceEquals(pair.A, c) || ReferenceEquals(pair.B, c))
            {
                Closing.Add(key);
            }
        }

        for (int i = 0; i < Closing.Count; i++)
        {
            Pairs.Remove(Closing[i], out var pair);
            QueueExit(Closing[i], pair);
        }

        Closing.Clear();
    }

    internal static void AddBody(Rigidbody b)
    {
        EnsureHooked();
        if (!Bodies.Contains(b))
        {
            Bodies.Add(b);
        }

        BodyChanged();
    }

    internal static void RemoveBody(Rigidbody b)
    {
        Bodies.Remove(b);
        if (b.WasOnGroundPlane)
        {
            b.WasOnGroundPlane = false;
            Events.Add(new PhysicsEvent
            {
                Kind = EventKind.CollisionExit,
                Body = b,
                Point = b.GroundPlanePoint,
                Normal = Vector3.UnitY,
            });
        }

        b.IsTouching = false;
        b.IsGrounded = false;
        BodyChanged();
    }

    internal static void BodyChanged() => BodyStamp++;

    /// <summary>Forgets every collider, body, pair and pending message and restores the settings
    /// (called by <see cref="Engine.Reset"/> after the world is emptied). The next collider or body
    /// hooks the world into the game loop again.</summary>
    internal static void Reset()
    {
        Colliders.Clear();
        Bodies.Clear();
        Pairs.Clear();
        Candidates.Clear();
        Events.Clear();
        Closing.Clear();
        Nearby.Clear();
        _hooked = false;
        BodyStamp++;
        ResetSettings();
    }

    private static void ResetSettings()
    {
        Gravity = new Vector3(0f, -9.81f, 0f);
        GroundPlaneEnabled = true;
        GroundHeight = 0f;
        GroundLayer = 0;
        BounceThreshold = 1f;
        ContactOffset = 0.01f;
        QueriesHitTriggers = true;
        Array.Fill(LayerMatrix, uint.MaxValue);
    }

    private static void EnsureHooked()
    {
        if (_hooked)
        {
            return;
        }

        _hooked = true;
        GameLoop.PhysicsPhase += Simulate;
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0 to 31");
        }
    }

    private static int LayerOf(Collider c) => c.Owner.Layer & 31;

    private static bool LayersMeet(Collider a, Collider b) => (LayerMatrix[LayerOf(a)] & (1u << LayerOf(b))) != 0;

    private static bool Selected(Collider c, int layerMask, bool triggers) =>
        (layerMask & (1 << LayerOf(c))) != 0 && (triggers || !c.IsTrigger);

    private static bool RayHitsBounds(in Bounds b, Vector3 o, Vector3 d, float maxT)
    {
        float tMin = 0f, tMax = maxT;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float lo = i == 0 ? b.Min.X : i == 1 ? b.Min.Y : b.Min.Z;
            float hi = i == 0 ? b.Max.X : i == 1 ? b.Max.Y : b.Max.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi)
                {
                    return false;
                }

                continue;
            }

            float t1 = (lo - oi) / di, t2 = (hi - oi) / di;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The first live solid collider on the body's object.</summary>
    private static Collider? SolidOf(Rigidbody b)
    {
        var comps = b.Owner.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider { Registered: true, IsTrigger: false } c)
            {
                return c;
            }
        }

        return null;
    }

    private static void Integrate(Rigidbody b, float dt)
    {
        var t = b.Transform;
        var solid = SolidOf(b);
        if (solid != null)
        {
            solid.Refresh();
            var s = solid.Shape;
            float reach = s.Kind switch
            {
                ShapeKind.Box => s.Half.Length(),
                ShapeKind.Capsule => s.Radius + (Vector3.Distance(s.P0, s.P1) * 0.5f),
                _ => s.Radius,
            };
            reach = MathF.Max(reach, 0.01f);
            b.Inertia = 0.4f * b.Mass * reach * reach;
        }

        b.IntegrateVelocity(dt, Gravity);
        var start = t.Position;
        var move = b.Velocity * dt;
        if (solid != null)
        {
            float limit = MathF.Max(solid.Shape.InnerRadius * 0.9f, 1e-3f);
            float dist = move.Length();
            if (dist > limit)
            {
                move = SweepAgainstSolids(b, solid, move, dist, limit, dt);
            }
        }

        if (move != Vector3.Zero)
        {
            t.Position = start + move;
        }

        var w = b.AngularVelocity;
        float angle = w.Length() * dt;
        if (angle > 1e-7f)
        {
            var turn = Quaternion.CreateFromAxisAngle(w / w.Length(), angle);
            t.Rotation = Quaternion.Normalize(turn * t.Rotation);
        }
    }

    /// <summary>Moves a fast body in sub-steps no longer than its inner radius, resolving solid
    /// colliders near its path at each, and returns the displacement actually made.</summary>
    private static Vector3 SweepAgainstSolids(Rigidbody body, Collider solid, Vector3 move, float dist, float limit, float dt)
    {
        var shape = solid.Shape;
        var startCentre = shape.Center;
        var swept = shape.Bounds.Encapsulate(shape.Bounds.Translated(move)).Expanded(ContactOffset);
        Nearby.Clear();
        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (c.IsTrigger || ReferenceEquals(c.Owner, body.Owner) || c.IsDynamic || !LayersMeet(solid, c))
            {
                continue;
            }

            c.Refresh();
            if (c.Shape.Bounds.Intersects(swept))
            {
                Nearby.Add(c);
            }
        }

        if (Nearby.Count == 0)
        {
            return move;
        }

        int steps = Math.Min(32, (int)MathF.Ceiling(dist / limit));
        float subDt = dt / steps;
        for (int k = 0; k < steps; k++)
        {
            shape.Translate(body.Velocity * subDt);
            for (int i = 0; i < Nearby.Count; i++)
            {
                float depth = Geometry.Penetration(shape, Nearby[i].Shape, out var n, out _);
                if (depth > 0f)
                {
                    shape.Translate(n * depth);
                    Respond(body, n);
                }
            }
        }

        Nearby.Clear();
        return shape.Center - startCentre;
    }

    /// <summary>Velocity response of a body meeting an immovable surface with normal n (towards the
    /// body): bounce or stop along n, Coulomb friction along the surface, turning towards rolling.</summary>
    private static void Respond(Rigidbody b, Vector3 n)
    {
        var v = b.Velocity;
        float vn = Vector3.Dot(v, n);
        if (vn >= 0f)
        {
            return;
        }

        var vt = v - (n * vn);
        float newVn = -vn > BounceThreshold ? -vn * Math.Clamp(b.Bounciness, 0f, 1f) : 0f;
        float slow = MathF.Max(0f, b.Friction) * -vn;
        float vtLen = vt.Length();
        vt = vtLen <= slow ? Vector3.Zero : vt * ((vtLen - slow) / vtLen);
        b.SetVelocityInternal(vt + (n * newVn));
        b.IsTouching = true;

        // Turning follows the ground: steer towards the spin of a ball rolling with vt.
        var solid = SolidOf(b);
        float r = solid == null ? 0.1f : MathF.Max(0.01f, solid.Shape.Kind == ShapeKind.Box ? solid.Shape.Half.Length() : solid.Shape.Radius);
        var rolling = Vector3.Cross(n, vt) / r;
        float k = Math.Clamp(MathF.Max(0f, b.Friction) * 0.5f, 0f, 1f);
        b.SetAngularInternal(Vector3.Lerp(b.AngularVelocity, rolling, k));
    }

    private static void SortColliders()
    {
        var span = CollectionsMarshal.AsSpan(Colliders);
        for (int i = 0; i < span.Length; i++)
        {
            span[i].Refresh();
        }

        // Insertion sort: the order barely changes between steps, so this is close to linear.
        for (int i = 1; i < span.Length; i++)
        {
            var c = span[i];
            float key = c.Shape.Bounds.Min.X;
            int j = i - 1;
            while (j >= 0 && span[j].Shape.Bounds.Min.X > key)
            {
                span[j + 1] = span[j];
                j--;
            }

            span[j + 1] = c;
        }
    }

    private static void FindCandidates()
    {
        Candidates.Clear();
        var span = CollectionsMarshal.AsSpan(Colliders);
        float margin = ContactOffset;
        for (int i = 0; i < span.Length; i++)
        {
            var a = span[i];
            var ba = a.Shape.Bounds.Expanded(margin);
            bool aDynamic = a.IsDynamic;
            for (int j = i + 1; j < span.Length; j++)
            {
                var b = span[j];
                if (b.Shape.Bounds.Min.X > ba.Max.X)
                {
                    break;
                }

                if (!ba.Intersects(b.Shape.Bounds) || ReferenceEquals(a.Owner, b.Owner) || !LayersMeet(a, b))
                {
                    continue;
                }

                if (a.IsTrigger || b.IsTrigger || aDynamic || b.IsDynamic)
                {
                    Candidates.Add((a, b));
                }
            }
        }
    }

    private static void Contact(Collider a, Collider b)
    {
        float depth = Geometry.Penetration(a.Shape, b.Shape, out var n, out var point);
        if (depth <= -ContactOffset)
        {
            return;
        }

        var ba = a.IsDynamic ? a.AttachedRigidbody : null;
        var bb = b.IsDynamic ? b.AttachedRigidbody : null;
        var relative = (ba?.Velocity ?? Vector3.Zero) - (bb?.Velocity ?? Vector3.Zero);
        Mark(a, b, PairKind.Contact, point, n, relative);
        if (ba != null)
        {
            ba.IsTouching = true;
        }

        if (bb != null)
        {
            bb.IsTouching = true;
        }

        if (depth <= 0f)
        {
            return;
        }

        if (ba != null && bb != null)
        {
            float wa = 1f / ba.Mass, wb = 1f / bb.Mass, sum = wa + wb;
            Push(ba, a, n * (depth * wa / sum));
            Push(bb, b, -n * (depth * wb / sum));
            float vn = Vector3.Dot(ba.Velocity - bb.Velocity, n);
            if (vn < 0f)
            {
                float e = -vn > BounceThreshold ? MathF.Min(ba.Bounciness, bb.Bounciness) : 0f;
                float j = -(1f + e) * vn / sum;
                ba.SetVelocityInternal(ba.Velocity + (n * (j * wa)));
                bb.SetVelocityInternal(bb.Velocity - (n * (j * wb)));
            }
        }
        else if (ba != null)
        {
            Push(ba, a, n * depth);
            Respond(ba, n);
        }
        else if (bb != null)
        {
            Push(bb, b, -n * depth);
            Respond(bb, -n);
        }
    }

    private static void Push(Rigidbody body, Collider c, Vector3 d)
    {
        body.Transform.Position += d;
        c.Refresh();
    }

    private static void GroundPlane(Rigidbody b)
    {
        if (!GroundPlaneEnabled)
        {
            return;
        }

        var solid = SolidOf(b);
        float lowest;
        Vector3 centre;
        if (solid != null)
        {
            lowest = solid.Shape.LowestY();
            centre = solid.Shape.Center;
        }
        else
        {
            centre = b.Transform.Position;
            lowest = centre.Y;
        }

        float depth = GroundHeight - lowest;
        bool touching = depth > -ContactOffset && (solid == null || LayerCollidesWithGround(solid));
        var point = new Vector3(centre.X, GroundHeight, centre.Z);
        if (touching)
        {
            var velocityBefore = b.Velocity;
            if (depth > 0f)
            {
                b.Transform.Position += new Vector3(0f, depth, 0f);
                solid?.Refresh();
                Respond(b, Vector3.UnitY);
            }

            b.IsTouching = true;
            b.IsGrounded = true;
            b.GroundPlanePoint = point;
            if (!b.WasOnGroundPlane)
            {
                b.WasOnGroundPlane = true;
                Events.Add(new PhysicsEvent
                {
                    Kind = EventKind.CollisionEnter,
                    Body = b,
                    Point = point,
                    Normal = Vector3.UnitY,
                    Relative = velocityBefore,
                });
            }
        }
        else if (b.WasOnGroundPlane)
        {
            b.WasOnGroundPlane = false;
            Events.Add(new PhysicsEvent
            {
                Kind = EventKind.CollisionExit,
                Body = b,
                Point = b.GroundPlanePoint,
                Normal = Vector3.UnitY,
                Relative = b.Velocity,
            });
        }
    }

    private static bool LayerCollidesWithGround(Collider c) => (LayerMatrix[LayerOf(c)] & (1u << (GroundLayer & 31))) != 0;

    private static long KeyOf(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    private static void Mark(Collider a, Collider b, PairKind kind, Vector3 point, Vector3 normal, Vector3 relative)
    {
        long key = KeyOf(a, b);
        if (a.Id > b.Id)
        {
            (a, b) = (b, a);
            normal = -normal;
            relative = -relative;
        }

        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(Pairs, key, out bool exists);
        if (exists && pair.Kind == kind)
        {
            pair.Stamp = _stamp;
            pair.Point = point;
            pair.Normal = normal;
            pair.Relative = relative;
            if (kind == PairKind.Trigger)
            {
                Events.Add(new PhysicsEvent { Kind = EventKind.TriggerStay, A = a, B = b, Key = key, Serial = pair.Serial });
            }

            return;
        }

        if (exists)
        {
            // Turned between trigger and solid: the old kind ends, the new one begins.
            QueueExit(key, pair);
        }

        pair = new Pair
        {
            A = a,
            B = b,
            Kind = kind,
            Stamp = _stamp,
            Serial = ++_serial,
            Point = point,
            Normal = normal,
            Relative = relative,
        };
        Events.Add(new PhysicsEvent
        {
            Kind = kind == PairKind.Trigger ? EventKind.TriggerEnter : EventKind.CollisionEnter,
            A = a,
            B = b,
            Key = key,
            Serial = pair.Serial,
            Point = point,
            Normal = normal,
            Relative = relative,
        });
    }

    private static void QueueExit(long key, in Pair pair)
    {
        if (!pair.Entered)
        {
            // Its enter was never delivered; nothing to close.
            return;
        }

        Events.Add(new PhysicsEvent
        {
            Kind = pair.Kind == PairKind.Trigger ? EventKind.TriggerExit : EventKind.CollisionExit,
            A = pair.A,
            B = pair.B,
            Key = key,
            Serial = pair.Serial,
            Point = pair.Point,
            Normal = pair.Normal,
            Relative = pair.Relative,
        });
    }

    private static void CloseStalePairs()
    {
        Closing.Clear();
        foreach (var (key, pair) in Pairs)
        {
            if (pair.Stamp != _stamp)
            {
                Closing.Add(key);
            }
        }

        for (int i = 0; i < Closing.Count; i++)
        {
            Pairs.Remove(Closing[i], out var pair);
            QueueExit(Closing[i], pair);
        }

        Closing.Clear();
    }

    private static void Deliver()
    {
        // Messages may disable colliders, which appends exits; those are delivered in this pass too.
        for (int i = 0; i < Events.Count; i++)
        {
            var e = Events[i];
            switch (e.Kind)
            {
                case EventKind.TriggerEnter:
                case EventKind.TriggerStay:
                case EventKind.CollisionEnter when e.Body == null:
                    {
                        ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(Pairs, e.Key);
                        if (Unsafe.IsNullRef(ref pair) || pair.Serial != e.Serial)
                        {
                            continue;
                        }

                        pair.Entered = true;
                        break;
                    }
            }

            if (e.Body != null)
            {
                var receiver = FindReceiver(e.Body.Owner);
                if (receiver != null)
                {
                    var c = new Collision(null, GroundLayer, e.Point, e.Normal, e.Relative);
                    Call(receiver, e.Kind, null, c);
                }

                continue;
            }

            var ra = FindReceiver(e.A!.Owner);
            if (ra != null)
            {
                Call(ra, e.Kind, e.B, new Collision(e.B, e.B!.Owner.Layer, e.Point, e.Normal, e.Relative));
            }

            var rb = FindReceiver(e.B!.Owner);
            if (rb != null)
            {
                Call(rb, e.Kind, e.A, new Collision(e.A, e.A.Owner.Layer, e.Point, -e.Normal, -e.Relative));
            }
        }

        Events.Clear();
    }

    // Live or not: an object whose own handlers are switched off stays the receiver (and nobody
    // hears), rather than passing its messages to a parent.
    private static bool IsHandler(Component c) =>
        !c.IsDestroyed && c is ITriggerEnter or ITriggerStay or ITriggerExit or ICollisionEnter or ICollisionExit;

    private static SceneObject? FindReceiver(SceneObject? o)
    {
        for (; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (IsHandler(comps[i]))
                {
                    return o;
                }
            }
        }

        return null;
    }

    private static void Call(SceneObject receiver, EventKind kind, Collider? other, in Collision collision)
    {
        var comps = receiver.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsLive)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case EventKind.TriggerEnter when c is ITriggerEnter h:
                        h.OnTriggerEnter(other!);
                        break;
                    case EventKind.TriggerStay when c is ITriggerStay h:
                        h.OnTriggerStay(other!);
                        break;
                    case EventKind.TriggerExit when c is ITriggerExit h:
                        h.OnTriggerExit(other!);
                        break;
                    case EventKind.CollisionEnter when c is ICollisionEnter h:
                        h.OnCollisionEnter(collision);
                        break;
                    case EventKind.CollisionExit when c is ICollisionExit h:
                        h.OnCollisionExit(collision);
                        break;
                }
            }
            catch (Exception ex) when (GameLoop.CatchFaults)
            {
                GameLoop.ReportFault(c, ex);
            }
        }
    }

    private enum PairKind : byte
    {
        Trigger,
        Contact,
    }

    private enum EventKind : byte
    {
        TriggerEnter,
        TriggerStay,
        TriggerExit,
        CollisionEnter,
        CollisionExit,
    }

    private struct Pair
    {
        public Collider A;
        public Collider B;
        public PairKind Kind;
        public bool Entered;
        public int Stamp;
        public int Serial;
        public Vector3 Point;
        public Vector3 Normal;
        public Vector3 Relative;
    }

    private struct PhysicsEvent
    {
        public EventKind Kind;
        public Collider? A;
        public Collider? B;
        public Rigidbody? Body;
        public long Key;
        public int Serial;
        public Vector3 Point;
        public Vector3 Normal;
        public Vector3 Relative;
    }
}

using System.Numerics;

namespace Bedside.Engine.Physics;

// The fixed step: bodies move, then the overlaps of triggers with bodies are found with a
// sort-and-sweep along x and compared with the last step's to report enter, stay and exit.
public sealed partial class PhysicsWorld
{
    private Entry[] entries = new Entry[64];
    private int[] sweepOrder = new int[64];
    private int sweepOrderVersion = -1;
    private int[] activeStatic = new int[32];
    private int[] activeMoving = new int[32];
    private Ground[] grounds = new Ground[64];
    private int groundCount;
    private Contact[] contacts = new Contact[32];
    private int contactCount;
    private readonly Dictionary<long, int> contactIndex = [];
    private readonly List<PendingTrigger> exits = [];
    private readonly List<PendingTrigger> enters = [];
    private readonly List<PendingTrigger> stays = [];
    private int stepStamp;

    private struct Entry
    {
        public Collider Collider;
        public ColliderShape Shape;
        public Rigidbody? Body;
        public bool IsTrigger;
        public int NextOfBody;
    }

    /// <summary>
    /// A trigger overlap that was reported (or is about to be) to both sides. A is the trigger
    /// side when only one side is a trigger.
    /// </summary>
    private struct Contact
    {
        public Collider A;
        public Collider B;
        public long Key;
        public int Stamp;
        public bool Entered;
        public bool Broken;
    }

    private readonly record struct PendingTrigger(Collider A, Collider B, long Key);

    /// <summary>The footprint and top of a solid collider that falling bodies can stand on.</summary>
    private struct Ground
    {
        public float MinX;
        public float MaxX;
        public float MinZ;
        public float MaxZ;
        public float Top;
    }

    /// <summary>The number of trigger overlaps being tracked (for tests and diagnostics).</summary>
    public int TriggerContactCount => contactCount;

    private void PrepareEntries(int n)
    {
        if (entries.Length < n)
        {
            var size = Math.Max(n, entries.Length * 2);
            Array.Resize(ref entries, size);
            Array.Resize(ref sweepOrder, size);
        }
        for (var i = 0; i < bodyCount; i++)
            bodies[i]!.FirstEntry = -1;
        for (var i = 0; i < n; i++)
        {
            ref var e = ref entries[i];
            var c = colliders[i]!;
            e.Collider = c;
            e.IsTrigger = c.IsTrigger;
            e.Body = c.AttachedRigidbody;
            c.GetShape(out e.Shape);
            if (e.Body is { } body)
            {
                e.NextOfBody = body.FirstEntry;
                body.FirstEntry = i;
            }
            else
            {
                e.NextOfBody = -1;
            }
        }
    }

    private void IntegrateBodies(float dt, int n)
    {
        groundCount = -1;
        var anyMoved = false;
        for (var i = 0; i < bodyCount; i++)
        {
            var body = bodies[i]!;
            anyMoved |= body.IsKinematic ? MoveKinematic(body, dt) : MoveDynamic(body, dt, n);
        }
        if (!anyMoved)
            return;
        // Bodies carry the colliders below them; parents and children may both have moved.
        for (var i = 0; i < n; i++)
        {
            ref var e = ref entries[i];
            if (e.Body is not null)
                e.Collider.GetShape(out e.Shape);
        }
    }

    // The solid colliders of no dynamic body, as flat footprints: built once per step, when the first dynamic body needs them.
    private void CollectGrounds(int n)
    {
        if (grounds.Length < n)
            Array.Resize(ref grounds, Math.Max(n, grounds.Length * 2));
        groundCount = 0;
        for (var i = 0; i < n; i++)
        {
            ref var e = ref entries[i];
            if (e.IsTrigger || (e.Body is not null && !e.Body.IsKinematic))
                continue;
            var b = e.Shape.Bounds;
            grounds[groundCount++] = new Ground
            {
                MinX = b.Center.X - b.Extents.X,
                MaxX = b.Center.X + b.Extents.X,
                MinZ = b.Center.Z - b.Extents.Z,
                MaxZ = b.Center.Z + b.Extents.Z,
                Top = b.Center.Y + b.Extents.Y,
            };
        }
    }

    private static bool MoveKinematic(Rigidbody body, float dt)
    {
        var pendingPosition = body.TakePendingPosition();
        var pendingRotation = body.TakePendingRotation();
        body.TakeAcceleration();
        var v = body.Velocity;
        var w = body.AngularVelocity;
        var moved = false;
        var t = body.Transform;
        if (pendingPosition is { } p)
        {
            t.Position = p;
            moved = true;
        }
        else if (v != Vector3.Zero)
        {
            t.Position += v * dt;
            moved = true;
        }
        if (pendingRotation is { } r)
        {
            t.Rotation = r;
            moved = true;
        }
        else if (Turn(t, w, dt))
        {
            moved = true;
        }
        return moved;
    }

    private bool MoveDynamic(Rigidbody body, float dt, int n)
    {
        var t = body.Transform;
        var pendingPosition = body.TakePendingPosition();
        var pendingRotation = body.TakePendingRotation();
        var v = body.Velocity;
        if (body.UseGravity)
            v += Gravity * dt;
        v += body.TakeAcceleration() * dt;
        var current = t.Position;
        var start = pendingPosition ?? current;
        var delta = v * dt;
        var grounded = false;
        if (delta.Y <= 0f)
        {
            // The body's solid shapes before the move, shifted to where it starts this step.
            var shift = start - current;
            var hasShape = false;
            var foot = new Aabb(start, Vector3.Zero);
            for (var k = body.FirstEntry; k >= 0; k = entries[k].NextOfBody)
            {
                if (entries[k].IsTrigger)
                    continue;
                var b = new Aabb(entries[k].Shape.Bounds.Center + shift, entries[k].Shape.Bounds.Extents);
                foot = hasShape ? foot.Encapsulate(b) : b;
                hasShape = true;
            }
            var bottom = foot.Min.Y;
            var ground = FindGround(foot.Min + new Vector3(delta.X, 0f, delta.Z), foot.Max + new Vector3(delta.X, 0f, delta.Z), bottom + delta.Y, bottom + GroundSkin, n);
            if (ground is { } top)
            {
                delta.Y = top - bottom;
                if (v.Y < 0f)
                    v.Y = 0f;
                grounded = true;
            }
        }
        body.Velocity = v;
        body.IsGrounded = grounded;
        var moved = false;
        if (delta != Vector3.Zero || pendingPosition is not null)
        {
            t.Position = start + delta;
            moved = true;
        }
        if (pendingRotation is { } r)
        {
            t.Rotation = r;
            moved = true;
        }
        else if (Turn(t, body.AngularVelocity, dt))
        {
            moved = true;
        }
        return moved;
    }

    /// <summary>
    /// The highest top of a solid static or kinematic collider under the footprint that lies
    /// between the body's bottom after the move (<paramref name="lowest"/>) and a little above its
    /// bottom before it (<paramref name="highest"/>).
    /// </summary>
    private float? FindGround(Vector3 footMin, Vector3 footMax, float lowest, float highest, int n)
    {
        if (groundCount < 0)
            CollectGrounds(n);
        // Strict overlap, so that a body beside a wall does not stand on the wall's top edge; a
        // body without a solid collider stands on a point.
        var point = footMin.X == footMax.X || footMin.Z == footMax.Z;
        var best = float.NegativeInfinity;
        for (var i = 0; i < groundCount; i++)
        {
            ref var g = ref grounds[i];
            if (g.Top > highest || g.Top < lowest || g.Top <= best)
                continue;
            var overlaps = point
                ? footMin.X >= g.MinX && footMax.X <= g.MaxX && footMin.Z >= g.MinZ && footMax.Z <= g.MaxZ
                : footMin.X < g.MaxX && footMax.X > g.MinX && footMin.Z < g.MaxZ && footMax.Z > g.MinZ;
            if (overlaps)
                best = g.Top;
        }
        return float.IsNegativeInfinity(best) ? null : best;
    }

    private static bool Turn(Transform t, Vector3 angularVelocity, float dt)
    {
        var rate = angularVelocity.Length();
        if (!(rate > 1e-9f) || dt <= 0f)
            return false;
        var delta = Quaternion.CreateFromAxisAngle(angularVelocity / rate, rate * dt);
        t.Rotation = Quaternion.Normalize(delta * t.Rotation);
        return true;
    }

    // ---- trigger overlaps ----

    private void UpdateContacts(int n)
    {
        exits.Clear();
        enters.Clear();
        stays.Clear();

        // Pairs broken by a disable or destroy since the last step leave first, so that a collider
        // switched off and on again in between enters afresh.
        for (var i = contactCount - 1; i >= 0; i--)
        {
            if (!contacts[i].Broken)
                continue;
            if (contacts[i].Entered)
                exits.Add(new PendingTrigger(contacts[i].A, contacts[i].B, contacts[i].Key));
            RemoveContactAt(i);
        }

        SortAlongX(n);
        // Sweep along x keeping the colliders whose x range is still open. Pairs of two colliders
        // without a body never report anything, so a static collider is only tested against
        // colliders of bodies.
        var staticCount = 0;
        var movingCount = 0;
        if (activeStatic.Length < n)
        {
            Array.Resize(ref activeStatic, Math.Max(n, activeStatic.Length * 2));
            Array.Resize(ref activeMoving, Math.Max(n, activeMoving.Length * 2));
        }
        for (var k = 0; k < n; k++)
        {
            var i = sweepOrder[k];
            ref var a = ref entries[i];
            var minX = a.Shape.Bounds.Center.X - a.Shape.Bounds.Extents.X;
            SweepAgainst(ref a, activeMoving, ref movingCount, minX);
            if (a.Body is null)
            {
                activeStatic[staticCount++] = i;
                continue;
            }
            SweepAgainst(ref a, activeStatic, ref staticCount, minX);
            activeMoving[movingCount++] = i;
        }

        for (var i = contactCount - 1; i >= 0; i--)
        {
            if (contacts[i].Stamp == stepStamp)
                continue;
            if (contacts[i].Entered)
                exits.Add(new PendingTrigger(contacts[i].A, contacts[i].B, contacts[i].Key));
            RemoveContactAt(i);
        }
    }

    // Tests a against the first count entries of active. The sweep runs left to right, so an entry
    // that ends before a begins can touch nothing after it either and leaves the list.
    private void SweepAgainst(ref Entry a, int[] active, ref int count, float minX)
    {
        for (var m = count - 1; m >= 0; m--)
        {
            ref var b = ref entries[active[m]];
            if (b.Shape.Bounds.Center.X + b.Shape.Bounds.Extents.X < minX)
            {
                active[m] = active[--count];
                continue;
            }
            TestPair(ref a, ref b);
        }
    }

    private void TestPair(ref Entry a, ref Entry b)
    {
        if (!a.IsTrigger && !b.IsTrigger)
            return;
        if (a.Body is null ? b.Body is null : a.Body == b.Body)
            return;
        if (!a.Shape.Bounds.Intersects(b.Shape.Bounds) || !ShapeMath.Overlaps(a.Shape, b.Shape))
            return;
        if (a.IsTrigger)
            Touch(a.Collider, b.Collider);
        else
            Touch(b.Collider, a.Collider);
    }

    // Insertion sort of the last step's order, which is almost sorted already; a changed set of
    // colliders starts again from registration order.
    private void SortAlongX(int n)
    {
        if (sweepOrderVersion != registryVersion)
        {
            for (var i = 0; i < n; i++)
                sweepOrder[i] = i;
            sweepOrderVersion = registryVersion;
        }
        for (var k = 1; k < n; k++)
        {
            var index = sweepOrder[k];
            var key = MinX(index);
            var j = k - 1;
            while (j >= 0 && MinX(sweepOrder[j]) > key)
            {
                sweepOrder[j + 1] = sweepOrder[j];
                j--;
            }
            sweepOrder[j + 1] = index;
        }
    }

    private float MinX(int index)
    {
        ref var b = ref entries[index].Shape.Bounds;
        return b.Center.X - b.Extents.X;
    }

    private void Touch(Collider first, Collider second)
    {
        var key = PairKey(first, second);
        if (contactIndex.TryGetValue(key, out var index))
        {
            ref var c = ref contacts[index];
            c.Stamp = stepStamp;
            stays.Add(new PendingTrigger(c.A, c.B, key));
            return;
        }
        if (contactCount == contacts.Length)
            Array.Resize(ref contacts, contacts.Length * 2);
        contacts[contactCount] = new Contact { A = first, B = second, Key = key, Stamp = stepStamp };
        contactIndex[key] = contactCount++;
        enters.Add(new PendingTrigger(first, second, key));
    }

    private void DispatchTriggerEvents()
    {
        // Handlers may switch colliders off while this runs: that only marks their pairs broken,
        // so the lists and indices stay valid until the next step.
        for (var i = 0; i < exits.Count; i++)
            SendBothWays(Message.TriggerExit, exits[i]);
        for (var i = 0; i < enters.Count; i++)
        {
            var e = enters[i];
            if (!contactIndex.TryGetValue(e.Key, out var index) || contacts[index].Broken)
                continue;
            contacts[index].Entered = true;
            SendBothWays(Message.TriggerEnter, e);
        }
        for (var i = 0; i < stays.Count; i++)
        {
            var e = stays[i];
            if (!contactIndex.TryGetValue(e.Key, out var index) || contacts[index].Broken || !contacts[index].Entered)
                continue;
            SendBothWays(Message.TriggerStay, e);
        }
        exits.Clear();
        enters.Clear();
        stays.Clear();
    }

    private void SendBothWays(Message message, in PendingTrigger e)
    {
        SendToSide(message, e.A, e.B);
        SendToSide(message, e.B, e.A);
    }

    // The collider's own object, and the object of its body when the collider sits on a child of it.
    private void SendToSide(Message message, Collider self, Collider other)
    {
        var go = self.GameObject;
        Send(message, go, other);
        var body = self.AttachedRigidbody;
        if (body is not null && body.GameObject != go)
            Send(message, body.GameObject, other);
    }

    private void BreakContacts(Collider collider)
    {
        for (var i = 0; i < contactCount; i++)
        {
            if (contacts[i].A == collider || contacts[i].B == collider)
                contacts[i].Broken = true;
        }
    }

    private void RemoveContactAt(int index)
    {
        contactIndex.Remove(contacts[index].Key);
        var last = --contactCount;
        if (index != last)
        {
            contacts[index] = contacts[last];
            contactIndex[contacts[index].Key] = index;
        }
        contacts[last] = default;
    }

    private void ClearContacts()
    {
        Array.Clear(contacts);
        contactCount = 0;
        contactIndex.Clear();
        exits.Clear();
        enters.Clear();
        stays.Clear();
    }

    private static long PairKey(Collider a, Collider b)
    {
        var x = a.InstanceId;
        var y = b.InstanceId;
        if (x > y)
            (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }
}

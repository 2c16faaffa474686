using System.Numerics;

namespace Pibo.Engine;

/// <summary>
/// A small 2D rigid-body step for circles: gravity, restitution and friction against each other, fixed
/// circles and edge walls. It runs after the behaviours' fixed-step calls. A step is split into substeps
/// short enough that no circle moves more than a fifth of its radius in one, so nothing passes through a
/// wall or another circle at any speed the substep cap allows. The same inputs give the same motion, and
/// a step allocates nothing once its working arrays have grown to the scene's size.
/// </summary>
public static class Physics2D
{
    private struct Circle
    {
        public int Body;          // index into _bodies, -1 for a fixed circle
        public Vector2 Offset;    // from the body's position, world units (or the centre of a fixed circle)
        public float Radius;
        public float Bounce, Friction;
    }

    private struct Segment
    {
        public Vector2 A, B;
        public float Radius;
        public float Bounce, Friction;
    }

    private struct Contact
    {
        public int A, B;              // body indexes, -1 for a fixed shape
        public Vector2 Normal;        // from A to B
        public float Ra, Rb, Friction;
        public float NormalMass, TangentMass;
        public float TargetSpeed;     // the separating speed the bounce asks for
        public float NormalImpulse, TangentImpulse;
    }

    private static readonly List<Rigidbody2D> LiveBodies = new();
    private static readonly List<Collider2D> LiveColliders = new();
    private static Rigidbody2D[] _bodies = new Rigidbody2D[16];
    private static Vector2[] _velocity = new Vector2[16];
    private static float[] _omega = new float[16];       // radians per second
    private static float[] _inverseMass = new float[16];
    private static float[] _inverseInertia = new float[16];
    private static Circle[] _circles = new Circle[16];
    private static Segment[] _segments = new Segment[16];
    private static Contact[] _contacts = new Contact[32];
    private static int _bodyCount, _circleCount, _segmentCount, _contactCount;

    public static Vector2 gravity { get; set; } = DefaultGravity;
    public static readonly Vector2 DefaultGravity = new(0, -9.81f);
    /// <summary>When true the loop steps the world once per fixed step.</summary>
    public static bool autoSimulation { get; set; } = true;
    /// <summary>Passes over the contacts per substep; more make stacks steadier.</summary>
    public static int velocityIterations { get; set; } = 6;
    public static int maxSubsteps { get; set; } = 32;
    /// <summary>
    /// Contacts approaching slower than this (world units per second) do not bounce. Speeds below what gravity
    /// adds in two substeps never bounce either, so a resting body lies still whatever the world's scale.
    /// </summary>
    public static float bounceThreshold { get; set; }

    /// <summary>The substeps the last step was split into.</summary>
    public static int LastSubsteps { get; private set; }

    internal static void Add(Rigidbody2D body) { if (!LiveBodies.Contains(body)) LiveBodies.Add(body); }
    internal static void Remove(Rigidbody2D body) => LiveBodies.Remove(body);
    internal static void Add(Collider2D collider) { if (!LiveColliders.Contains(collider)) LiveColliders.Add(collider); }
    internal static void Remove(Collider2D collider) => LiveColliders.Remove(collider);

    /// <summary>Forgets every body and setting, for a clean engine run.</summary>
    public static void Reset()
    {
        LiveBodies.Clear();
        LiveColliders.Clear();
        Array.Clear(_bodies);
        _bodyCount = _circleCount = _segmentCount = 0;
        gravity = DefaultGravity;
        autoSimulation = true;
        velocityIterations = 6;
        maxSubsteps = 32;
        bounceThreshold = 0;
        LastSubsteps = 0;
    }

    /// <summary>Moves every body by <paramref name="seconds"/> of simulated time.</summary>
    public static void Simulate(float seconds)
    {
        if (seconds <= 0) return;
        Gather();
        if (_bodyCount == 0) { LastSubsteps = 0; return; }

        int substeps = Substeps(seconds);
        LastSubsteps = substeps;
        float h = seconds / substeps;
        for (int s = 0; s < substeps; s++)
        {
            Integrate(h);
            CollectContacts(h);
            for (int pass = 0; pass < velocityIterations; pass++) SolveVelocities();
        }
        WriteBack();
    }

    private static void Gather()
    {
        _bodyCount = 0;
        for (int i = 0; i < LiveBodies.Count; i++)
        {
            var body = LiveBodies[i];
            if (!body.simulated || body.bodyType == RigidbodyType2D.Static || !body.gameObject.activeInHierarchy) continue;
            Grow(ref _bodies, _bodyCount + 1);
            Grow(ref _velocity, _bodyCount + 1);
            Grow(ref _omega, _bodyCount + 1);
            Grow(ref _inverseMass, _bodyCount + 1);
            Grow(ref _inverseInertia, _bodyCount + 1);
            int k = _bodyCount++;
            _bodies[k] = body;
            var t = body.transform;
            body.StepPosition = t.position;
            body.StepAngle = t.rotation * MathF.PI / 180f;
            _velocity[k] = body.velocity;
            _omega[k] = body.angularVelocity * MathF.PI / 180f;
            _inverseMass[k] = body.InverseMass;
            _inverseInertia[k] = 0;
        }

        _circleCount = _segmentCount = 0;
        for (int i = 0; i < LiveColliders.Count; i++)
        {
            var collider = LiveColliders[i];
            if (!collider.isActiveAndEnabled) continue;
            var t = collider.transform;
            var scale = t.lossyScale;
            float s = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            var material = collider.Material;
            int body = BodyIndex(collider.GetComponent<Rigidbody2D>());
            if (collider is CircleCollider2D circle)
            {
                Grow(ref _circles, _circleCount + 1);
                float radius = circle.radius * s;
                var offset = Rotate(circle.offset * scale, t.rotation * MathF.PI / 180f);
                _circles[_circleCount++] = new Circle
                {
                    Body = body,
                    Offset = body >= 0 ? offset : t.position + offset,
                    Radius = radius,
                    Bounce = material.bounciness,
                    Friction = material.friction,
                };
                if (body >= 0 && !_bodies[body].freezeRotation && _inverseMass[body] > 0)
                    _inverseInertia[body] = 2f * _inverseMass[body] / MathF.Max(radius * radius, 1e-8f);
            }
            else if (collider is EdgeCollider2D edge && body < 0)
            {
                var local = edge.points;
                var world = edge.WorldPoints;
                if (world.Length != local.Length) edge.WorldPoints = world = new Vector2[local.Length];
                var m = t.localToWorldMatrix;
                for (int p = 0; p < local.Length; p++) world[p] = Vector2.Transform(local[p] + edge.offset, m);
                for (int p = 0; p + 1 < world.Length; p++)
                {
                    Grow(ref _segments, _segmentCount + 1);
                    _segments[_segmentCount++] = new Segment
                    {
                        A = world[p], B = world[p + 1], Radius = edge.edgeRadius * s,
                        Bounce = material.bounciness, Friction = material.friction,
                    };
                }
            }
        }
    }

    private static int BodyIndex(Rigidbody2D? body)
    {
        if (body is null) return -1;
        for (int i = 0; i < _bodyCount; i++) if (ReferenceEquals(_bodies[i], body)) return i;
        return -1;
    }

    /// <summary>Enough substeps that the fastest circle moves at most a fifth of the smallest radius in one.</summary>
    private static int Substeps(float seconds)
    {
        float fastest = 0, smallest = float.MaxValue;
        for (int c = 0; c < _circleCount; c++)
        {
            ref var circle = ref _circles[c];
            if (circle.Body < 0) continue;
            var body = _bodies[circle.Body];
            float speed = _velocity[circle.Body].Length() + gravity.Length() * MathF.Abs(body.gravityScale) * seconds;
            fastest = MathF.Max(fastest, speed);
            smallest = MathF.Min(smallest, circle.Radius);
        }
        if (fastest <= 0 || smallest == float.MaxValue || smallest <= 0) return 1;
        int n = (int)MathF.Ceiling(fastest * seconds / (0.2f * smallest));
        return Math.Clamp(n, 1, Math.Max(1, maxSubsteps));
    }

    private static void Integrate(float h)
    {
        for (int i = 0; i < _bodyCount; i++)
        {
            var body = _bodies[i];
            if (_inverseMass[i] > 0)
            {
                _velocity[i] += gravity * (body.gravityScale * h);
                if (body.linearDamping > 0) _velocity[i] *= 1f / (1f + body.linearDamping * h);
                if (body.angularDamping > 0) _omega[i] *= 1f / (1f + body.angularDamping * h);
            }
            body.StepPosition += _velocity[i] * h;
            if (!body.freezeRotation) body.StepAngle += _omega[i] * h;
        }
    }

    /// <summary>Finds the touching pairs, pushes them apart and notes what each contact's impulses must do.</summary>
    private static void CollectContacts(float h)
    {
        _contactCount = 0;
        float g = gravity.Length();
        for (int i = 0; i < _circleCount; i++)
        {
            ref var a = ref _circles[i];
            for (int j = i + 1; j < _circleCount; j++)
            {
                ref var b = ref _circles[j];
                if (a.Body == b.Body) continue;
                if (a.Body < 0 && b.Body < 0) continue;
                var d = Centre(b) - Centre(a);
                float reach = a.Radius + b.Radius;
                float dist2 = d.LengthSquared();
                if (dist2 >= reach * reach) continue;
                float dist = MathF.Sqrt(dist2);
                var n = dist > 1e-6f ? d / dist : new Vector2(0, 1);
                AddContact(a.Body, b.Body, n, reach - dist, a.Radius, b.Radius,
                    MathF.Max(a.Bounce, b.Bounce), (a.Friction + b.Friction) * 0.5f, h, g);
            }
            if (a.Body < 0) continue;
            for (int s = 0; s < _segmentCount; s++)
            {
                ref var wall = ref _segments[s];
                var c = Centre(a);
                var d = c - ClosestOnSegment(wall.A, wall.B, c);
                float reach = a.Radius + wall.Radius;
                float dist2 = d.LengthSquared();
                if (dist2 >= reach * reach) continue;
                float dist = MathF.Sqrt(dist2);
                Vector2 n;
                if (dist > 1e-6f) n = d / dist;
                else
                {
                    var along = wall.B - wall.A;
                    n = Vector2.Normalize(new Vector2(-along.Y, along.X));
                }
                // The wall is the fixed side: the normal points from it to the circle.
                AddContact(-1, a.Body, n, reach - dist, wall.Radius, a.Radius,
                    MathF.Max(a.Bounce, wall.Bounce), (a.Friction + wall.Friction) * 0.5f, h, g);
            }
        }
    }

    /// <summary>Pushes two touching shapes apart along <paramref name="n"/> (from A to B) and keeps the contact for the impulses.</summary>
    private static void AddContact(int ia, int ib, Vector2 n, float depth, float ra, float rb, float bounce, float friction, float h, float g)
    {
        float ima = ia >= 0 ? _inverseMass[ia] : 0, imb = ib >= 0 ? _inverseMass[ib] : 0;
        float total = ima + imb;
        if (total <= 0) return;
        if (ia >= 0) _bodies[ia].StepPosition -= n * (depth * ima / total);
        if (ib >= 0) _bodies[ib].StepPosition += n * (depth * imb / total);

        float vn = Vector2.Dot(Velocity(ib) - Velocity(ia), n);
        float ga = ia >= 0 ? g * MathF.Abs(_bodies[ia].gravityScale) : 0, gb = ib >= 0 ? g * MathF.Abs(_bodies[ib].gravityScale) : 0;
        float restingSpeed = MathF.Max(bounceThreshold, 2f * MathF.Max(ga, gb) * h);
        float iia = ia >= 0 ? _inverseInertia[ia] : 0, iib = ib >= 0 ? _inverseInertia[ib] : 0;

        Grow(ref _contacts, _contactCount + 1);
        _contacts[_contactCount++] = new Contact
        {
            A = ia, B = ib, Normal = n, Ra = ra, Rb = rb, Friction = friction,
            NormalMass = 1f / total,
            TangentMass = 1f / (total + iia * ra * ra + iib * rb * rb),
            TargetSpeed = -vn > restingSpeed ? -bounce * vn : 0f,
        };
    }

    /// <summary>
    /// One pass of impulses over the contacts. Impulses add up per contact across passes, the normal one never
    /// pulling and the friction one held within friction × normal impulse, so stacks settle instead of creeping.
    /// </summary>
    private static void SolveVelocities()
    {
        for (int k = 0; k < _contactCount; k++)
        {
            ref var c = ref _contacts[k];
            int ia = c.A, ib = c.B;
            float ima = ia >= 0 ? _inverseMass[ia] : 0, imb = ib >= 0 ? _inverseMass[ib] : 0;
            float iia = ia >= 0 ? _inverseInertia[ia] : 0, iib = ib >= 0 ? _inverseInertia[ib] : 0;
            var n = c.Normal;
            var t = new Vector2(-n.Y, n.X);
            var va = Velocity(ia);
            var vb = Velocity(ib);
            float wa = ia >= 0 ? _omega[ia] : 0, wb = ib >= 0 ? _omega[ib] : 0;

            float vn = Vector2.Dot(vb - va, n);
            float jn = MathF.Max(c.NormalImpulse + (c.TargetSpeed - vn) * c.NormalMass, 0f);
            float dn = jn - c.NormalImpulse;
            c.NormalImpulse = jn;
            va -= n * (dn * ima);
            vb += n * (dn * imb);

            // The contact point's slip: the spin adds ω × r, with r = +ra·n on A and -rb·n on B.
            float vt = Vector2.Dot(vb - va, t) - (wa * c.Ra + wb * c.Rb);
            float limit = c.Friction * c.NormalImpulse;
            float jt = Math.Clamp(c.TangentImpulse - vt * c.TangentMass, -limit, limit);
            float dt = jt - c.TangentImpulse;
            c.TangentImpulse = jt;
            va -= t * (dt * ima);
            vb += t * (dt * imb);
            wa -= dt * iia * c.Ra;
            wb -= dt * iib * c.Rb;

            if (ia >= 0) { _velocity[ia] = va; _omega[ia] = wa; }
            if (ib >= 0) { _velocity[ib] = vb; _omega[ib] = wb; }
        }
    }

    private static Vector2 Velocity(int body) => body >= 0 ? _velocity[body] : Vector2.Zero;

    private static void WriteBack()
    {
        for (int i = 0; i < _bodyCount; i++)
        {
            var body = _bodies[i];
            var t = body.transform;
            t.position = body.StepPosition;
            if (!body.freezeRotation) t.rotation = body.StepAngle * 180f / MathF.PI;
            body.velocity = _velocity[i];
            body.angularVelocity = _omega[i] * 180f / MathF.PI;
            _bodies[i] = null!;
        }
    }

    private static Vector2 Centre(in Circle c) => c.Body >= 0 ? _bodies[c.Body].StepPosition + c.Offset : c.Offset;

    private static Vector2 ClosestOnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 <= 1e-12f) return a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    private static Vector2 Rotate(Vector2 v, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    private static void Grow<T>(ref T[] array, int size)
    {
        if (array.Length < size) Array.Resize(ref array, Math.Max(size, array.Length * 2));
    }
}

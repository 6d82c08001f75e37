using DependencyInjection;
using GameLogic.Character;
using GameLogic.World;
using Pounce.Engine;

namespace GameLogic.Session;

/// <summary>
/// Scripted controls for headless play in any location: steers the local cat along the location's
/// "Bot Route" way-point group and, whenever an unhit prop is near, turns to it and attacks (jumping
/// for props up on furniture). A location without a route is played prop by prop, nearest first.
/// While enabled it is the input of <see cref="InputQuery"/>.
/// </summary>
public sealed class BotInputSource : Behaviour, IInputSource
{
    /// <summary>The name of the <see cref="LocationBuiltinConfig"/> group a location gives the bot as its route.</summary>
    public const string RouteName = "Bot Route";

    /// <summary>The group the route is taken from when the location has none named <see cref="RouteName"/>.</summary>
    public int routeGroup;
    public float arriveDistance = 0.7f;
    public float detourDistance = 2.2f;
    public float attackDistance = 0.75f;
    public float jumpHeight = 0.45f;
    public float giveUpSeconds = 5f;

    /// <summary>Restore the level once every prop is hit, so the score keeps rising over a long run.</summary>
    public bool restoreWhenAllHit;

    private Vector2 _move;
    private bool _jump;
    private bool _attack;
    private int _waypoint;
    private Hitable? _targetProp;
    private float _targetSince;
    private readonly HashSet<Hitable> _givenUp = new(ReferenceEqualityComparer.Instance);
    private Vector3 _lastProgressPosition;
    private float _lastProgressTime;
    private float _jumpUntil;
    private float _nextJumpAllowed;
    private Vector3 _lastPosition;
    private bool _placed;

    public Vector2 Move => _move;
    public bool IsAiming => false;
    public Vector2 Aim => Vector2.Zero;
    public bool Jump => _jump;
    public bool Attack => _attack;
    public bool Action => false;

    /// <summary>Way points reached since the start.</summary>
    public int WaypointsReached { get; private set; }

    protected override void OnEnable() => InputQuery.Override = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(InputQuery.Override, this)) InputQuery.Override = null;
    }

    protected override void Update()
    {
        _move = Vector2.Zero;
        _attack = false;
        var cat = CharacterRootController.Local;
        var location = Dependencies.ExistsUnique<LocationBuiltinConfig>() ? Dependencies.Load<LocationBuiltinConfig>() : null;
        if (!cat.IsAlive() || location is null) return;
        var group = RouteGroupOf(location);
        var now = Time.TimeSinceStart;
        var position = cat!.Transform.Position;
        _jump = now < _jumpUntil;

        // Without a route the props themselves are the way: the nearest one anywhere is next.
        ChooseProp(position, now, group < 0 ? float.MaxValue : detourDistance);
        Vector3 target;
        if (_targetProp is not null)
        {
            target = _targetProp.Transform.Position;
            if (now - _targetSince > giveUpSeconds)
            {
                _givenUp.Add(_targetProp);
                _targetProp = null;
                return;
            }
        }
        else
        {
            if (group < 0)
            {
                // Every prop left was given up on: try them all again.
                _givenUp.Clear();
                return;
            }
            var count = location.GetPointsCount(group);
            if (count == 0) return;
            // At the start, or put somewhere else (a start zone, a respawn), the loop goes on from the nearest point.
            if (!_placed || (position - _lastPosition).SqrMagnitude > 4f) _waypoint = NearestPoint(location, group, count, position);
            target = location.GetPoint(group, _waypoint % count).Position;
            if (Horizontal(target - position).Magnitude < arriveDistance)
            {
                _waypoint = (_waypoint + 1) % count;
                WaypointsReached++;
                // Giving up is forgotten on every lap, so a prop that was out of reach is tried again.
                if (_waypoint == 0) _givenUp.Clear();
            }
        }

        var toTarget = Horizontal(target - position);
        var distance = toTarget.Magnitude;
        var forward = Horizontal(cat.Transform.Forward);
        var angle = distance > 1e-4f && forward.SqrMagnitude > 1e-6f ? Vector3.SignedAngle(forward, toTarget, Vector3.Up) : 0f;
        var turn = Mathf.Clamp(angle / 35f, -1f, 1f);
        var ahead = MathF.Abs(angle) < 50f ? 1f : 0.15f;
        if (_targetProp is not null)
        {
            // Slow down close to the prop so the swipe lands instead of the cat running past.
            ahead *= Mathf.Clamp01(distance / 1.2f) * 0.8f + 0.2f;
            if (distance < attackDistance && MathF.Abs(angle) < 30f) _attack = true;
            var above = _targetProp.Transform.Position.Y - position.Y;
            if (above > jumpHeight && distance < 1.1f && MathF.Abs(angle) < 25f) PulseJump(now);
        }
        _move = new Vector2(turn, ahead);
        TrackProgress(position, now);
        _lastPosition = position;
        _placed = true;
    }

    /// <summary>The index of the location's group named <see cref="RouteName"/>, else <see cref="routeGroup"/> when it exists, else -1.</summary>
    public int RouteGroupOf(LocationBuiltinConfig location)
    {
        var groups = location.pointsGroups;
        for (var i = 0; i < groups.Length; i++)
            if (groups[i].IsAlive() && groups[i].GameObject.Name == RouteName) return i;
        return routeGroup >= 0 && routeGroup < groups.Length ? routeGroup : -1;
    }

    private static int NearestPoint(LocationBuiltinConfig location, int group, int count, Vector3 position)
    {
        var nearest = 0;
        var best = float.MaxValue;
        for (var i = 0; i < count; i++)
        {
            var d = Horizontal(location.GetPoint(group, i).Position - position).SqrMagnitude;
            if (d >= best) continue;
            best = d;
            nearest = i;
        }
        return nearest;
    }

    private void ChooseProp(Vector3 position, float now, float reach)
    {
        if (_targetProp is not null && (!_targetProp.IsAlive() || _targetProp.IsHit)) _targetProp = null;
        if (_targetProp is not null) return;
        var collection = Dependencies.ExistsUnique<HitablesCollection>() ? Dependencies.Load<HitablesCollection>() : null;
        if (collection is null) return;
        Hitable? best = null;
        var bestDistance = reach;
        var unhit = 0;
        for (var i = 0; i < collection.Count; i++)
        {
            if (!collection.TryGetHitable(i, out var hitable) || hitable!.IsHit) continue;
            unhit++;
            if (_givenUp.Contains(hitable)) continue;
            var d = Horizontal(hitable.Transform.Position - position).Magnitude;
            if (d >= bestDistance) continue;
            best = hitable;
            bestDistance = d;
        }
        // A restore in a time challenge would start it again from the countdown: then the bot waits for the clock.
        if (unhit == 0 && restoreWhenAllHit && Dependencies.ExistsUnique<GameController>() && Dependencies.Load<GameController>() is { IsTimeChallengeRunning: false } game)
        {
            game.RestoreLevel();
            _givenUp.Clear();
            return;
        }
        if (best is null) return;
        _targetProp = best;
        _targetSince = now;
    }

    private void TrackProgress(Vector3 position, float now)
    {
        if ((position - _lastProgressPosition).SqrMagnitude > 0.04f)
        {
            _lastProgressPosition = position;
            _lastProgressTime = now;
            return;
        }
        if (now - _lastProgressTime < 1.5f) return;
        // Stuck against something: hop and try the next way point.
        PulseJump(now);
        if (_targetProp is not null)
        {
            _givenUp.Add(_targetProp);
            _targetProp = null;
        }
        else _waypoint++;
        _lastProgressTime = now;
    }

    private void PulseJump(float now)
    {
        if (now < _nextJumpAllowed) return;
        _jumpUntil = now + 0.1f;
        _nextJumpAllowed = now + 1.2f;
        _jump = true;
    }

    private static Vector3 Horizontal(Vector3 v) => new(v.X, 0f, v.Z);
}

namespace GameAI
{
    /// <summary>Helpers the robot tasks share.</summary>
    internal static class RobotTask
    {
        /// <summary>The robot controller of the fighter a variable holds, or none.</summary>
        public static RobotBehaviour? Controller(SharedRole? robot)
            => robot?.Value is { } r && r != null ? r.Behaviour as RobotBehaviour : null;

        public static bool Has(SharedRole? v) => v?.Value is { } r && r != null;

        /// <summary>
        /// A wander point: on walkable ground when the map has navigation data (never in water, and reached in a
        /// straight line from <paramref name="from"/> without crossing water when such a point is found),
        /// else anywhere in the arena.
        /// </summary>
        public static Vector3 RandomPos(Vector3 from)
        {
            var nav = NavMeshHelp.instance;
            if (nav != null && nav.HasData && nav.GetWalkablePoint(from, out var p)) return p;
            return GameWorld.Instance.GetItemRandomPos();
        }

        /// <summary>A point clamped into the arena and, with navigation data, moved onto walkable ground.</summary>
        public static Vector3 ReachPos(Vector3 pos)
        {
            var p = GameWorld.Instance.GetReachPos(pos);
            var nav = NavMeshHelp.instance;
            if (nav != null && nav.HasData) p = nav.ToWalkable(p);
            return p;
        }

        public static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
    }

    /// <summary>Puts the local player into <see cref="localPlayer"/>; fails when there is none.</summary>
    public class FindLocalPlayer : ActionTask
    {
        public SharedRole localPlayer = new();

        public override TaskStatus OnUpdate()
        {
            var p = RoleManager.HasInstance ? RoleManager.Instance.LocalPlayer : null;
            localPlayer.Value = p;
            return p == null ? TaskStatus.Failure : TaskStatus.Success;
        }
    }

    /// <summary>The nearest living robot other than <see cref="self"/>, closer than <see cref="distance"/>.</summary>
    public class FindNearestRobot : ActionTask
    {
        public SharedRole self = new();
        public SharedRole robot = new();
        public float distance = float.MaxValue;

        public override TaskStatus OnUpdate()
        {
            var found = Nearest.Find(self.Value, distance, includePlayer: false);
            if (found == null) return TaskStatus.Failure;
            robot.Value = found;
            return TaskStatus.Success;
        }
    }

    /// <summary>The nearest living fighter other than <see cref="self"/>, the local player included.</summary>
    public class FindNearestRole : ActionTask
    {
        public SharedRole self = new();
        public SharedRole role = new();
        public float distance = float.MaxValue;

        public override TaskStatus OnUpdate()
        {
            var found = Nearest.Find(self.Value, distance, includePlayer: true);
            if (found == null) return TaskStatus.Failure;
            role.Value = found;
            return TaskStatus.Success;
        }
    }

    internal static class Nearest
    {
        /// <summary>The first fighter in roster order at the smallest distance below the limit.</summary>
        public static BaseRole? Find(BaseRole? self, float limit, bool includePlayer)
        {
            if (self == null || !RoleManager.HasInstance) return null;
            var rm = RoleManager.Instance;
            var roles = rm.Roles;
            var local = rm.LocalPlayer;
            var at = self.transform.position;
            BaseRole? best = null;
            float bestD = limit;
            for (int i = 0; i < roles.Count; i++)
            {
                var r = roles[i];
                if (r == null || !r.Alive || ReferenceEquals(r, self)) continue;
                if (!includePlayer && ReferenceEquals(r, local)) continue;
                float d = Vector3.Distance(r.transform.position, at);
                if (d < bestD)
                {
                    bestD = d;
                    best = r;
                }
            }
            return best;
        }
    }

    /// <summary>Chases <see cref="target"/>: the order is renewed every tick; succeeds once the target is down.</summary>
    public class RobotFollowRole : ActionTask
    {
        public SharedRole robot = new();
        public SharedRole target = new();

        public override TaskStatus OnUpdate()
        {
            var t = target.Value;
            if (t == null) return TaskStatus.Failure;
            if (!t.Alive) return TaskStatus.Success;
            var c = RobotTask.Controller(robot);
            if (c == null) return TaskStatus.Failure;
            c.SetTarget(t.transform.position);
            return TaskStatus.Running;
        }
    }

    /// <summary>
    /// Flees from <see cref="target"/> for <see cref="time"/> seconds: each time the last flight point is
    /// reached, a new one is picked away from the target (within 90° either side of straight away).
    /// </summary>
    public class AvoidTargetRole : ActionTask
    {
        public SharedRole robot = new();
        public SharedRole target = new();
        public float time = 5;
        public float pass;
        public RobotBehaviour? behaviour;

        public override void OnStart()
        {
            behaviour = RobotTask.Controller(robot);
            pass = 0;
        }

        public override TaskStatus OnUpdate()
        {
            var self = robot.Value;
            var from = target.Value;
            if (self == null || from == null || behaviour == null) return TaskStatus.Failure;
            // Fleeing time is game time spent in the task.
            pass += Time.deltaTime;
            if (pass >= time) return TaskStatus.Success;
            if (behaviour.IsMoving) return TaskStatus.Running;
            var away = RobotTask.Flat(self.transform.position - from.transform.position);
            away = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : self.transform.forward;
            away = Vector3.Transform(away, MathX.AngleAxis(GameRandom.Range(-90, 90), Vector3.UnitY));
            var dest = self.transform.position + away * (self.Speed * time);
            behaviour.SetTarget(RobotTask.ReachPos(dest));
            return TaskStatus.Running;
        }
    }

    /// <summary>Walks to <see cref="targetPos"/>; reports Failure once the robot has stopped there.</summary>
    public class RobotMoveToPos : ActionTask
    {
        public SharedRole robot = new();
        public SharedVector3 targetPos = new();
        public RobotBehaviour? behaviour;

        public override void OnStart()
        {
            behaviour = RobotTask.Controller(robot);
            behaviour?.SetTarget(targetPos.Value);
        }

        public override TaskStatus OnUpdate()
        {
            if (behaviour == null || !behaviour.IsMoving) return TaskStatus.Failure;
            // Already there: the controller stops on its own next step; the order is over now.
            var self = robot.Value;
            if (self != null && Vector3.Distance(self.transform.position, targetPos.Value) < RobotBehaviour.ArriveDistance)
                return TaskStatus.Failure;
            return TaskStatus.Running;
        }
    }

    /// <summary>Walks to a random point; succeeds on arrival or when the expected travel time has run out.</summary>
    public class RobotMoveToRandomPos : ActionTask
    {
        public SharedRole robot = new();
        public RobotBehaviour? behaviour;
        public float time;
        public float t;

        public override void OnStart()
        {
            var self = robot.Value;
            if (self == null) return;
            behaviour = RobotTask.Controller(robot);
            var p = RobotTask.RandomPos(self.transform.position);
            behaviour?.SetTarget(p);
            float d = Vector3.Distance(self.transform.position, p);
            time = self.Speed > 0 ? d / self.Speed : float.PositiveInfinity;
            t = 0;
        }

        public override TaskStatus OnUpdate()
        {
            t += Time.deltaTime;
            if (robot.Value == null) return TaskStatus.Failure;
            if (behaviour != null && behaviour.IsMoving && t <= time) return TaskStatus.Running;
            return TaskStatus.Success;
        }
    }

    /// <summary>
    /// Idle wandering. Every few seconds a new order: mostly a random point; sometimes, with another fighter
    /// around, either shadowing it at <see cref="offset"/> for <see cref="followtime"/> seconds or stepping
    /// back from it.
    /// </summary>
    public class Normal : ActionTask
    {
        public SharedRole robot = new();
        public RobotBehaviour? behaviour;
        public BaseRole? role;
        public int checktime;
        public float offset = 2;
        public float followtime = 2;
        public int _followtime;
        public bool is_follow;

        public override void OnStart() => Begin();

        private void Begin()
        {
            behaviour = RobotTask.Controller(robot);
            var self = robot.Value;
            if (behaviour == null || self == null) return;
            is_follow = false;
            int r = GameRandom.Range(1, 6);
            if (r <= 3)
            {
                behaviour.SetTarget(RobotTask.RandomPos(self.transform.position));
                return;
            }
            role = behaviour.GetAroundRobot();
            if (role == null) return;
            if (r == 4)
            {
                // Shadow the other fighter, keeping just out of its way.
                is_follow = true;
                _followtime = 0;
                behaviour.SetTarget(FollowPoint(self, role));
            }
            else
            {
                // Step back from it.
                var away = Away(self, role);
                behaviour.SetTarget(RobotTask.ReachPos(self.transform.position + away * offset * 2));
            }
        }

        /// <summary>Flat unit vector from the other fighter to the robot; a random one when they coincide.</summary>
        private static Vector3 Away(BaseRole self, BaseRole other)
        {
            var v = RobotTask.Flat(self.transform.position - other.transform.position);
            if (v.LengthSquared() < 1e-8f) v = new Vector3(GameRandom.Range(0f, 1f) + 0.01f, 0, GameRandom.Range(0f, 1f));
            return Vector3.Normalize(v);
        }

        private Vector3 FollowPoint(BaseRole self, BaseRole other)
            => RobotTask.ReachPos(other.transform.position + Away(self, other) * offset);

        public override TaskStatus OnUpdate()
        {
            if (is_follow) Follow();
            if (++checktime > 300)
            {
                Begin();
                checktime = 0;
            }
            return behaviour != null && behaviour.IsMoving ? TaskStatus.Running : TaskStatus.Failure;
        }

        private void Follow()
        {
            var self = robot.Value;
            if (role == null || !role.Alive || self == null || behaviour == null)
            {
                is_follow = false;
                return;
            }
            behaviour.SetTarget(FollowPoint(self, role));
            if (++_followtime > followtime * 60)
            {
                is_follow = false;
                Begin();
            }
        }
    }

    /// <summary>Success while the robot is carrying out an order.</summary>
    public class RobotMoving : ConditionalTask
    {
        public SharedRole robot = new();

        public override TaskStatus OnUpdate()
            => RobotTask.Controller(robot) is { IsMoving: true } ? TaskStatus.Success : TaskStatus.Failure;
    }

    /// <summary>Success when the robot has no order under way.</summary>
    public class IsRobotStop : ConditionalTask
    {
        public SharedRole robot = new();

        public override TaskStatus OnUpdate()
            => RobotTask.Controller(robot) is { IsMoving: true } ? TaskStatus.Failure : TaskStatus.Success;
    }
}

namespace GameAI
{
    /// <summary>
    /// Success when the target out-reaches the robot by more than <see cref="margin"/>: its weapon, at its
    /// shown size, is longer. Lets a tree flee from a fighter it can't strike first.
    /// </summary>
    public class IsTargetLongerReach : ConditionalTask
    {
        public SharedRole robot = new();
        public SharedRole target = new();
        public float margin = 0.3f;

        public override TaskStatus OnUpdate()
        {
            var self = robot.Value;
            var other = target.Value;
            if (self == null || other == null || !other.Alive) return TaskStatus.Failure;
            return Reach(other) > Reach(self) + margin ? TaskStatus.Success : TaskStatus.Failure;
        }

        /// <summary>How far a fighter strikes: its weapon length scaled with its shown body.</summary>
        public static float Reach(BaseRole r) => r.FinalLength * MathF.Min(r.BodySize, GameOtherConfig.Instance.bodySizeLimit);
    }
}

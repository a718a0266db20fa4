namespace GameAI
{
    /// <summary>
    /// Gives every new robot the tree of its quality. A controller picks its tree when it is prepared, which
    /// is before the roster tells it its quality, so a strong robot would otherwise run the weak robots'
    /// tree; once the robot is created its tree is swapped for the one its quality names.
    /// </summary>
    public static class RobotTrees
    {
        public static void Install()
        {
            RoleManager.RobotCreated -= Fit;
            RoleManager.RobotCreated += Fit;
        }

        public static void Fit(BaseRole robot)
        {
            if (robot == null || robot.Behaviour is not RobotBehaviour rb) return;
            var templates = GameOtherConfig.Instance.aiTreeTemplates;
            int q = rb.Quality;
            var template = q >= 0 && q < templates.Length ? templates[q] : null;
            var wanted = template != null ? template.GetComponent<BehaviourTree>() : null;
            if (wanted == null) return;
            if (rb.tree != null && ReferenceEquals(rb.tree.Asset, wanted.Asset)) return;
            if (rb.tree != null)
            {
                rb.tree.enabled = false;
                EngineObject.Destroy(rb.tree.gameObject);
            }
            var go = EngineObject.Instantiate(template!, rb.transform);
            go.transform.localPosition = Vector3.Zero;
            rb.tree = go.GetComponent<BehaviourTree>();
            if (rb.tree == null) return;
            rb.tree.SetVariableValue("self", robot);
            rb.tree.enabled = rb.isActiveAndEnabled;
        }
    }
}

namespace ExtensionX
{
    /// <summary>
    /// Marks a static method <c>void M(SerializedData args)</c> as a console command, reached by a message
    /// with id 2 whose "name" entry is <see cref="Name"/>.
    /// </summary>
    [AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
    public sealed class CommandInfo : Attribute
    {
        private readonly string _name;
        private readonly string _help;

        public CommandInfo(string name, string help = "")
        {
            _name = name ?? "";
            _help = help ?? "";
        }

        public string Name => _name;
        public string Help => _help;
    }
}

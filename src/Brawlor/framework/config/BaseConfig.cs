using System.Globalization;
using System.Reflection;
using System.Text;

namespace ExtensionX
{
    /// <summary>Resource path of a table's data asset.</summary>
    [AttributeUsage(AttributeTargets.Class, Inherited = false)]
    public sealed class ConfigInfo : Attribute
    {
        private readonly string m_path;

        public ConfigInfo(string path) => m_path = path;

        public string Path => m_path;
    }

    /// <summary>A table's data asset: the exported bytes.</summary>
    public sealed class ConfigData : EngineObject
    {
        private byte[] _datas;

        public ConfigData(byte[] datas, string name = "")
        {
            _datas = datas ?? Array.Empty<byte>();
            this.name = name;
        }

        public byte[] Datas => _datas;
    }

    /// <summary>One record of a design table: its id and its group number, then the table's own fields.</summary>
    public class BaseConfig
    {
        protected int _id;
        protected int _sub_id;

        public int id => _id;
        public int sub_id => _sub_id;

        /// <summary>Whether the record carries a group number (every table but the root one).</summary>
        protected virtual bool HasSubId => true;

        /// <summary>Reads the record's fields in table order and leaves <paramref name="index"/> behind them.</summary>
        public virtual void Serialize(byte[] data, ref int index)
        {
            _id = Util.ReadIntU(data, ref index);
            if (HasSubId) _sub_id = Util.ReadIntU(data, ref index);
        }

        /// <summary>The table's own fields (leading underscore), base class first, in declaration order.</summary>
        internal static FieldInfo[] TableFields(Type t)
        {
            var chain = new List<Type>();
            for (var c = t; c != null && c != typeof(BaseConfig) && c != typeof(object); c = c.BaseType) chain.Insert(0, c);
            var list = new List<FieldInfo>();
            foreach (var c in chain)
            {
                var fs = c.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly);
                Array.Sort(fs, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
                foreach (var f in fs)
                    if (f.Name.StartsWith('_') && !f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false))
                        list.Add(f);
            }
            return list.ToArray();
        }

        /// <summary>"id:5\n sub_id:1\n killNum:8 …"; arrays and record references print as their type name.</summary>
        public override string ToString()
        {
            var sb = new StringBuilder();
            sb.Append("id:").Append(_id.ToString(CultureInfo.InvariantCulture));
            if (HasSubId) sb.Append("\n sub_id:").Append(_sub_id.ToString(CultureInfo.InvariantCulture));
            foreach (var f in TableFields(GetType()))
            {
                var v = f.GetValue(this);
                sb.Append("\n ").Append(f.Name, 1, f.Name.Length - 1).Append(':')
                  .Append(Convert.ToString(v, CultureInfo.InvariantCulture));
            }
            return sb.ToString();
        }
    }
}

using System.Reflection;

namespace ExtensionX
{
    /// <summary>A table's asset is missing or ends before the records its count announces.</summary>
    public sealed class ConfigLoadException : Exception
    {
        public ConfigLoadException(string message, Exception? inner = null) : base(message, inner) { }
    }

    /// <summary>
    /// The design-table store: each table is decoded the first time it is asked for and kept for the run.
    /// Record maps keep file order. Records are shared and read-only.
    /// </summary>
    public class ConfigMgr : NormalSingleScript<ConfigMgr>
    {
        private readonly Dictionary<Type, OrderedDictionary<int, BaseConfig>> m_allConfig = new();
        // Tables whose load failed: asked again, they fail again with the same located error, never
        // answering from the records read before the fault.
        private readonly Dictionary<Type, string> _failed = new();

        // The store whose table is being read right now, so that a record resolving references
        // (the root table) asks the same store and not the process-wide one.
        [ThreadStatic] private static ConfigMgr? _reading;

        internal static ConfigMgr Reading => _reading ?? Instance;

        public void LoadConfig<T>() where T : BaseConfig, new()
        {
            if (_failed.TryGetValue(typeof(T), out var why)) throw new ConfigLoadException(why);
            if (m_allConfig.ContainsKey(typeof(T))) return;
            // Registered before the first byte is read: a look-up of T from inside a record's Serialize
            // sees what has been read so far instead of starting a second load.
            var map = new OrderedDictionary<int, BaseConfig>();
            m_allConfig[typeof(T)] = map;
            try { ReadInto<T>(map); }
            catch (ConfigLoadException ex)
            {
                m_allConfig.Remove(typeof(T));
                _failed[typeof(T)] = ex.Message;
                throw;
            }
        }

        public T? GetConfig<T>(int id) where T : BaseConfig, new()
        {
            var map = Table<T>();
            return map.TryGetValue(id, out var r) ? (T)r : null;
        }

        public T? FindConfig<T>(int subId) where T : BaseConfig, new()
        {
            foreach (var r in GetAllConfig<T>())
                if (r.sub_id == subId) return r;
            return null;
        }

        public T[] FindConfigArray<T>(int subId) where T : BaseConfig, new()
        {
            var list = new List<T>();
            foreach (var r in GetAllConfig<T>())
                if (r.sub_id == subId) list.Add(r);
            return list.ToArray();
        }

        public T[] GetAllConfig<T>() where T : BaseConfig, new()
        {
            var map = Table<T>();
            var a = new T[map.Count];
            int i = 0;
            foreach (var kv in map) a[i++] = (T)kv.Value;
            return a;
        }

        public int GetConfigSize<T>() where T : BaseConfig, new() => Table<T>().Count;

        /// <summary>A fresh map built from T's asset, not kept by the store.</summary>
        public OrderedDictionary<int, T> LoadConfigNoCache<T>() where T : BaseConfig, new()
        {
            var map = new OrderedDictionary<int, BaseConfig>();
            ReadInto<T>(map);
            var result = new OrderedDictionary<int, T>();
            foreach (var kv in map) result.Add(kv.Key, (T)kv.Value);
            return result;
        }

        private OrderedDictionary<int, BaseConfig> Table<T>() where T : BaseConfig, new()
        {
            if (!m_allConfig.TryGetValue(typeof(T), out var map))
            {
                LoadConfig<T>();
                map = m_allConfig[typeof(T)];
            }
            return map;
        }

        private void ReadInto<T>(OrderedDictionary<int, BaseConfig> map) where T : BaseConfig, new()
        {
            var outer = _reading;
            _reading = this;
            try { Fill<T>(map); }
            finally { _reading = outer; }
        }

        private static void Fill<T>(OrderedDictionary<int, BaseConfig> map) where T : BaseConfig, new()
        {
            var info = typeof(T).GetCustomAttribute<ConfigInfo>();
            if (info == null)
            {
                Log.Error("加载配置失败:" + typeof(T).Name);
                return;
            }
            var bytes = LoadBytes(info.Path)
                ?? throw new ConfigLoadException($"加载配置失败:{typeof(T).Name}: no data asset at \"{info.Path}\"");
            int index = 0;
            int count;
            try { count = Util.ReadIntU(bytes, ref index); }
            catch (InvalidDataException ex)
            {
                throw new ConfigLoadException($"加载配置失败:{typeof(T).Name} (\"{info.Path}\"): no record count: {ex.Message}", ex);
            }
            if (count < 0)
                throw new ConfigLoadException($"加载配置失败:{typeof(T).Name} (\"{info.Path}\"): negative record count {count}");
            for (int n = 0; n < count; n++)
            {
                var record = new T();
                int start = index;
                try { record.Serialize(bytes, ref index); }
                catch (InvalidDataException ex)
                {
                    throw new ConfigLoadException(
                        $"加载配置失败:{typeof(T).Name} (\"{info.Path}\"): record {n + 1} of {count} (starting at byte {start}) is cut short: {ex.Message}", ex);
                }
                if (map.ContainsKey(record.id))
                {
                    Log.Error("存在重复配置:" + record);
                    continue;
                }
                map.Add(record.id, record);
            }
        }

        private static byte[]? LoadBytes(string path)
        {
            var asset = Resources.Load(path);
            return asset switch
            {
                ConfigData cd => cd.Datas,
                DataAsset da => da.bytes,
                _ => null,
            };
        }
    }
}

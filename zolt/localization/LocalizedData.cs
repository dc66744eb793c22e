using Gyrex.Platform.Render;
using Zolt.Localization;

namespace Zolt.Localization
{
    /// <summary>A stored key and table, read on demand in the current language.</summary>
    public abstract class LocalizedDataBase
    {
        protected internal LocalizedDataManager? source;
        protected internal string idKey = "";
    }

    public abstract class LocalizedDataBase<T> : LocalizedDataBase
    {
        /// <summary>Looked up again at every read; the table's default for a key it lacks.</summary>
        public T Value => (source ?? throw new InvalidOperationException($"The {GetType().Name} '{idKey}' has no localization table.")).GetData<T>(idKey);
    }
}

public sealed class LocalizedString : LocalizedDataBase<string>
{
}

public sealed class LocalizedTexture : LocalizedDataBase<Sprite?>
{
}

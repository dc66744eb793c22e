/*
 * Answers lookups by key and language from one table per value type, and tells listeners when the
 * current language changes. Enabling the asset picks the language through the defaultLanguageID
 * setter, which notifies listeners and then saves. GetData chooses the table by T, has it build a
 * nested dictionary from its flat list on first use, and reads from that. Tables learn the number
 * of languages from their handler, so Setup has to come before the first build.
 */
using Gyrex.Platform.Render;

namespace Zolt.Localization;

/// <summary>
/// The app's localization tables: language names in table order and, per kind of value, keys with
/// one value per language. The current language is chosen at load (stored choice, else the
/// device's language) and remembered in the preference store.
/// </summary>
public sealed class LocalizedDataManager : DataAsset
{
    public const string defaultLanguageCode = "DefaultLocalizedLanguage";

    /// <summary>
    /// Position in languageID; it is 0 until a language has been loaded, and the name setter
    /// assigns only a found position or 0.
    /// </summary>
    private int _defaultLanguageIndex;
    /// <summary>
    /// Order matters: a language's position here selects its block of values in each table's
    /// dataSet.
    /// </summary>
    public List<string> languageID = [];
    public StringDictionary stringLD;
    public TextureDictionary textureLD;

    public LocalizedDataManager()
    {
        Name = nameof(LocalizedDataManager);
        stringLD = new StringDictionary();
        textureLD = new TextureDictionary();
    }

    // Text labels subscribe when shown and leave when hidden, many times a run: a list keeps that
    // free of the new invocation list a multicast delegate makes on every add and remove.
    private readonly List<Action> _languageListeners = [];

    public event Action? onChangeDefaultLanguage
    {
        add
        {
            // A null handler is ignored, and a handler added twice is called twice per change.
            if (value is not null)
            {
                _languageListeners.Add(value);
            }
        }
        remove
        {
            // As a delegate's removal: the last subscription of that handler goes.
            var at = value is null ? -1 : _languageListeners.LastIndexOf(value);
            if (at >= 0)
            {
                _languageListeners.RemoveAt(at);
            }
        }
    }

    public int DefaultLanguageIndex
    {
        get => _defaultLanguageIndex;
        private set
        {
            // Setting the same index again tells nobody, so a load that ends on index 0 from a
            // fresh start raises no change.
            if (_defaultLanguageIndex == value)
            {
                return;
            }
            _defaultLanguageIndex = value;
            // A listener may leave or join while the change is told; those there now are told once.
            foreach (var listener in _languageListeners.ToArray())
            {
                listener();
            }
        }
    }

    public string defaultLanguageID
    {
        get => languageID[_defaultLanguageIndex];
        set
        {
            // An unknown name falls back to the first language, so the list must not be empty.
            // With English and Japanese in the table, "French" gives -1, then index 0, and
            // "English" is what gets saved.
            var index = languageID.IndexOf(value);
            if (index < 0)
            {
                Engine.Log.Error("Couldnt found language id, change to " + languageID[0]);
                index = 0;
            }
            // Listeners run before the choice is saved, so they already read the new language from
            // this object but not yet from the preference store.
            DefaultLanguageIndex = index;
            SaveDefaultLanguage();
        }
    }

    internal List<LocalizationDictionary> allDictionaries => [stringLD, textureLD];

    public T GetData<T>(string _idKey) => GetData<T>(_defaultLanguageIndex, _idKey);

    /// <summary>
    /// An index outside the table means the current language, which is how an injector whose
    /// language name is not found (-1) follows it.
    /// </summary>
    public T GetData<T>(int _languageID, string _idKey) =>
        GetLocalizationDictionary<T>().GetData(SafeLanguageIndex(_languageID), _idKey);

    private int SafeLanguageIndex(int _languageIndex) =>
        _languageIndex >= 0 && _languageIndex < languageID.Count ? _languageIndex : _defaultLanguageIndex;

    // Looked up each time a label is shown, so without making the list above.
    private LocalizationDictionary<T> GetLocalizationDictionary<T>()
    {
        // Matches T against each table's value type; any type other than these two throws.
        LocalizationDictionary table = stringLD.DataType == typeof(T) ? stringLD
            : textureLD.DataType == typeof(T) ? textureLD
            : throw new InvalidOperationException("Error typing");
        table.CheckToSerialize();
        return (LocalizationDictionary<T>)table;
    }

    protected override void OnEnable()
    {
        Engine.Log.Debug("LocalizedDataManager enabled...");
        LoadDefaultLanguage();
    }

    private void LoadDefaultLanguage()
    {
        if (Engine.Prefs.HasKey(defaultLanguageCode))
        {
            defaultLanguageID = Engine.Prefs.GetString(defaultLanguageCode);
            return;
        }
        defaultLanguageID = GetCurentLanguageOfDevice();
        SaveDefaultLanguage();
    }

    /// <summary>
    /// Stores the name rather than the index, so a saved choice still finds its language after the
    /// list is reordered.
    /// </summary>
    private void SaveDefaultLanguage()
    {
        var name = defaultLanguageID;
        Engine.Prefs.SetString(defaultLanguageCode, name);
        Engine.Log.Debug("Default Language saved: " + name);
    }

    private string GetCurentLanguageOfDevice()
    {
        var device = Engine.Device;
        Engine.Log.Debug("XXXXX device language " + device.SystemLanguage);
        // Any device language but Japanese gives English; the result still passes through the
        // setter, which falls back to the first language if the table lacks that name.
        return device.SystemLanguageCode == "ja" ? "Japanese" : "English";
    }

    /// <summary>A new or reset asset: two languages and blank sample keys.</summary>
    public void Reset()
    {
        Engine.Log.Debug("LocalizedDataManager init");
        // Handlers and languageID are set before the tables are reset, because building a table
        // reads the language count through its handler.
        stringLD.Setup(this);
        textureLD.Setup(this);
        languageID = ["English", "Japanese"];
        stringLD.Reset(languageID, ["stringA", "stringB", "stringC"]);
        textureLD.Reset(languageID, ["textureA", "textureB"]);
    }

    /// <summary>
    /// The base without a type parameter lets the manager hold and build tables of different value
    /// types alike.
    /// </summary>
    public abstract class LocalizationDictionary
    {
        public LocalizedDataManager? handler;
        public List<string> keyIDs = [];

        public abstract Type DataType { get; }

        public abstract void CheckToSerialize();

        public abstract void SerializeToDictionary();
    }

    public abstract class LocalizationDictionary<T> : LocalizationDictionary
    {
        // Language-major: the value of key k in language l is at l × keyIDs.Count + k.
        public List<T> dataSet = [];
        /// <summary>
        /// Language index to key to value; null until the first build, which is what marks the
        /// table as not yet built.
        /// </summary>
        private Dictionary<int, Dictionary<string, T>>? dict;

        internal bool isSerialized => dict is not null;

        public Type dataType => typeof(T);

        public override Type DataType => typeof(T);

        public virtual T DefaultData => default!;

        public void Setup(LocalizedDataManager _handler) => handler = _handler;

        public void Reset(List<string> _keyLanguageDefault, List<string> _keyIDDefault)
        {
            keyIDs = _keyIDDefault;
            // One default value per language and key: 2 languages with 3 string keys make 6
            // entries.
            dataSet = new List<T>(_keyLanguageDefault.Count * _keyIDDefault.Count);
            for (var i = 0; i < _keyLanguageDefault.Count * _keyIDDefault.Count; i++)
            {
                dataSet.Add(DefaultData);
            }
            CheckToSerialize();
        }

        /// <summary>
        /// Builds only once, so later edits to keyIDs or dataSet show in lookups only after
        /// SerializeToDictionary is called directly.
        /// </summary>
        public override void CheckToSerialize()
        {
            if (dict is null)
            {
                SerializeToDictionary();
            }
        }

        public override void SerializeToDictionary()
        {
            handler?.KnownEngine?.Log.Debug("SerializeToDictionary " + GetType().Name + "...");
            dict = [];
            // Without a handler the count is 0, the dictionary stays empty and lookups return
            // DefaultData.
            var languages = handler?.languageID.Count ?? 0;
            var keys = keyIDs.Count;
            for (var l = 0; l < languages; l++)
            {
                // Ordinal comparison makes keys case-sensitive and independent of the device's
                // culture.
                var map = new Dictionary<string, T>(keys, StringComparer.Ordinal);
                dict.Add(l, map);
                for (var k = 0; k < keys; k++)
                {
                    // With 3 keys, the second key (k = 1) in the second language (l = 1) is at 1 ×
                    // 3 + 1 = 4.
                    var at = l * keys + k;
                    // A dataSet that is too short throws here; values beyond languages × keys are
                    // never read.
                    if (at >= dataSet.Count)
                    {
                        throw new InvalidDataException($"{GetType().Name}: {dataSet.Count} values for {languages} languages × {keys} keys; '{keyIDs[k]}' in {handler!.languageID[l]} has none.");
                    }
                    if (!map.TryAdd(keyIDs[k], dataSet[at]))
                    {
                        throw new InvalidDataException($"{GetType().Name}: key '{keyIDs[k]}' appears twice.");
                    }
                }
            }
        }

        internal T GetData(int _languageIndex, string _key)
        {
            CheckToSerialize();
            // The null check comes first because a dictionary lookup throws on a null key. A null
            // key, an unknown language and an unknown key all end in DefaultData.
            if (_key is not null && dict!.TryGetValue(_languageIndex, out var map) && map.TryGetValue(_key, out var value))
            {
                return value;
            }
            return DefaultData;
        }
    }

    public sealed class StringDictionary : LocalizationDictionary<string>
    {
        /// <summary>
        /// Without this override a missing key would give null, the default of string.
        /// </summary>
        public override string DefaultData => "";
    }

    public sealed class TextureDictionary : LocalizationDictionary<Sprite?>
    {
    }
}

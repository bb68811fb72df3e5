using System.Globalization;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Core;

/// <summary>
/// The scene's language manager. Late in its first frame it loads the nine string files and picks the language:
/// the saved choice, else the device's UI language, else English. It answers text lookups for the current language
/// and tells every bound label (<see cref="ExLocalize"/>) under the UI roots when the language changes.
/// </summary>
public sealed class ExLocalization : Component
{
    public enum Language
    {
        Invalid = -1,
        English = 0,
        Korean = 1,
        German = 2,
        French = 3,
        Spanish = 4,
        Japanese = 5,
        Russian = 6,
        Italian = 7,
        Portuguese = 8,
        Max = 9,
    }

    /// <summary>Preference key of the chosen language (its saved name).</summary>
    public const string LanguagePrefKey = "Language";

    public static ExLocalization? Inst { get; private set; }

    public static readonly string[] LanguageCountryCode = { "us", "kr", "de", "fr", "es", "jp", "ru", "it", "pt" };

    public static readonly string[] Language_PlayerPrefs =
        { "English", "Korean", "German", "French", "Spanish", "Japanese", "Russian", "Italian", "Portuguese" };

    /// <summary>Developer switch: every text shows its key.</summary>
    public bool m_showKey;
    private bool m_lastShowKey;

    /// <summary>The string table of each language, in language order.</summary>
    public static readonly string[] StringInfoFileNames =
    {
        "StringInfo_Eng", "StringInfo_Kor", "StringInfo_Ger", "StringInfo_Fre", "StringInfo_Spa",
        "StringInfo_Jap", "StringInfo_Rus", "StringInfo_Ita", "StringInfo_Por",
    };

    public string[] StringInfoFileName = (string[])StringInfoFileNames.Clone();

    private TextAsset?[] m_LanguageTextAssets = new TextAsset?[(int)Language.Max];
    private Language m_language = Language.Invalid;
    private bool m_isLoad;
    private ResourceStringInfo m_stringInfo = new();
    private readonly List<ExLocalize> m_notifyBuffer = new();

    public Language CurrentLanguage => m_language;

    public string CurrentLanguageText => IsValid(m_language) ? Language_PlayerPrefs[(int)m_language] : "";

    public string CurrentLanguageCountryCode => IsValid(m_language) ? LanguageCountryCode[(int)m_language] : "";

    public string CurrentStringInfoFileName => GetStringInfoFileName(m_language);

    public bool isLoad => m_isLoad;

    public ResourceStringInfo stringInfo => m_stringInfo;

    public string GetStringInfoFileName(Language language) =>
        IsValid(language) && (int)language < StringInfoFileName.Length ? StringInfoFileName[(int)language] : "";

    /// <summary>The current table's text of the key; the key itself when there is none.</summary>
    public string GetString(string? key)
    {
        if (key == null)
            return "";
        return m_stringInfo.Data.TryGetValue(key, out string? text) ? text : key;
    }

    /// <summary>The language of a country code (any letter case), or <see cref="Language.Invalid"/>.</summary>
    public static Language GetLangugaeCodeByCountryCode(string? code)
    {
        if (string.IsNullOrEmpty(code))
            return Language.Invalid;
        string lower = code.ToLowerInvariant();
        for (int i = 0; i < LanguageCountryCode.Length; i++)
        {
            if (LanguageCountryCode[i] == lower)
                return (Language)i;
        }
        return Language.Invalid;
    }

    /// <summary>The language of the device's UI culture; English for any language without a string table.</summary>
    public static Language GetSystemLanguage()
    {
        return CultureInfo.CurrentUICulture.TwoLetterISOLanguageName switch
        {
            "fr" => Language.French,
            "de" => Language.German,
            "it" => Language.Italian,
            "ja" => Language.Japanese,
            "ko" => Language.Korean,
            "pt" => Language.Portuguese,
            "ru" => Language.Russian,
            "es" => Language.Spanish,
            _ => Language.English,
        };
    }

    protected override void Awake()
    {
        Inst = this;
    }

    protected override void OnDestroy()
    {
        if (Inst == this)
            Inst = null;
    }

    protected override void LateUpdate()
    {
        if (m_language == Language.Invalid)
            Load();
        if (m_showKey != m_lastShowKey)
        {
            m_lastShowKey = m_showKey;
            // Every bound label is redrawn from the reloaded table, also those already showing this language.
            ReloadTable();
            Notify(force: true);
        }
    }

    public void SetLanguage(Language language)
    {
        Debug.Log("[ExLocalization::CurrentLanguage] Language : " + NameOf(m_language) + " -> " + NameOf(language));
        if (language == m_language)
            return;
        if (!IsValid(language))
        {
            Debug.Log("[ExLocalization::CurrentLanguage] Set Fail! Invalid Language : " + NameOf(language));
            return;
        }
        if (m_LanguageTextAssets[(int)language] == null)
        {
            Debug.Log("[ExLocalization::CurrentLanguage] Invalid TextAsset : " + NameOf(language));
            return;
        }
        m_language = language;
        SecurityPlayerPrefs.SetString(LanguagePrefKey, Language_PlayerPrefs[(int)language]);
        SecurityPlayerPrefs.Save();
        Debug.Log("[ExLocalization::SetLanguage] Language " + NameOf(language));
        ReloadTable();
        Notify(force: false);
    }

    /// <summary>Forgets the loaded files, loads again and re-applies the language it ends on.</summary>
    public void Reload()
    {
        m_isLoad = false;
        Array.Clear(m_LanguageTextAssets);
        Load();
        if (IsValid(m_language))
        {
            ReloadTable();
            Notify(force: true);
        }
    }

    /// <summary>The start-up load: the nine files, then the saved, device or English language.</summary>
    private void Load()
    {
        if (m_isLoad)
            return;
        m_isLoad = true;
        if (Language_PlayerPrefs.Length != (int)Language.Max)
            Debug.LogError("[ExLocalization] Language Name Length is Error!");
        if (StringInfoFileName.Length != (int)Language.Max)
            Debug.LogError("[ExLocalization] LanguageFile Name Length is Error!");
        LoadTextAssets();

        if (SecurityPlayerPrefs.HasKey(LanguagePrefKey))
        {
            string saved = SecurityPlayerPrefs.GetString(LanguagePrefKey, "");
            int idx = Array.IndexOf(Language_PlayerPrefs, saved);
            if (idx >= 0)
            {
                SetLanguageOrEnglish((Language)idx);
                Debug.Log("[ExLocalization] Saved Language : " + NameOf(m_language));
                return;
            }
        }
        SetLanguageOrEnglish(GetSystemLanguage());
        Debug.Log("[ExLocalization] System Language : " + NameOf(m_language));
    }

    private void LoadTextAssets()
    {
        if (m_LanguageTextAssets.Length != (int)Language.Max)
            m_LanguageTextAssets = new TextAsset?[(int)Language.Max];
        int count = Math.Min(StringInfoFileName.Length, m_LanguageTextAssets.Length);
        for (int i = 0; i < count; i++)
        {
            if (m_LanguageTextAssets[i] != null)
                continue;
            string path = ResourceStringInfo.StringFolder + StringInfoFileName[i];
            m_LanguageTextAssets[i] = ResourceManager.Inst.LoadResource<TextAsset>(path);
            if (m_LanguageTextAssets[i] == null)
                Debug.LogError("[ExLocalization] Invalid String File : " + path);
        }
    }

    /// <summary>A language whose file is missing cannot be shown; English is taken instead of no table at all.</summary>
    private void SetLanguageOrEnglish(Language language)
    {
        if (IsValid(language) && m_LanguageTextAssets[(int)language] == null && language != Language.English)
        {
            Debug.LogWarning("[ExLocalization] No string file for " + NameOf(language) + ", using English");
            language = Language.English;
        }
        SetLanguage(language);
    }

    private void ReloadTable()
    {
        m_stringInfo.Reset();
        m_stringInfo.Load(CurrentStringInfoFileName, m_showKey);
    }

    /// <summary>Sends the language-change notice to every bound label under the UI roots.</summary>
    private void Notify(bool force)
    {
        IReadOnlyList<UIRoot> roots = UIRoot.list;
        for (int r = 0; r < roots.Count; r++)
        {
            m_notifyBuffer.Clear();
            roots[r].SceneObject.GetComponentsInChildren(m_notifyBuffer);
            for (int i = 0; i < m_notifyBuffer.Count; i++)
            {
                ExLocalize loc = m_notifyBuffer[i];
                if (force && loc.Enabled)
                    loc.Localize();
                else
                    loc.OnLocalize(this);
            }
        }
        m_notifyBuffer.Clear();
    }

    private static bool IsValid(Language language) => language >= Language.English && language < Language.Max;

    private static string NameOf(Language language)
    {
        if (language == Language.Invalid)
            return "Invalid";
        return IsValid(language) ? Language_PlayerPrefs[(int)language] : ((int)language).ToString(CultureInfo.InvariantCulture);
    }
}

/*
 * Names the languages LanguageDetector returns; the zero value is Portuguese, not Unknown.
 */
namespace Zimbrelo.Engine;

public enum SystemLanguage { Portuguese, English, Spanish, Unknown }

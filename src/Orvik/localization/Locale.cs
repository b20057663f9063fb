namespace Orvik;

#pragma warning disable IDE1006 // member names are the language codes and string-table folder names

/// <summary>The locales the client knows; each name is also a language code and a string-table folder name.</summary>
public enum Locale
{
    zhCN = 0,
    zhTW = 1,
    enUS = 2,
    enGB = 3,
    frFR = 4,
    deDE = 5,
    koKR = 6,
    esES = 7,
    esMX = 8,
    ruRU = 9,
    itIT = 10,
    ptBR = 11,
    ptPT = 12,
    plPL = 13,
    jaJP = 14,
    thTH = 15,
    msMY = 16,
    viVN = 17,
}

using Orvik;

namespace GameInit_AOT;

/// <summary>
/// Constants of the client: the key of the encrypted server address lists (client variables
/// "Application.AppSecret" and "Application.UpdateSecret", version-file fields "patch" and "whiteListIP"),
/// shader names and shader property names for the game code.
/// </summary>
public static class ClientConst
{
    /// <summary>The client variable that holds the key of the encrypted address lists.</summary>
    public const string CRYPTO_VAR = "Application.SecretKey";

    /// <summary>The key used when client.config sets none.</summary>
    public const string DEFAULT_CRYPTO = "ZpWq8rLd";

    public const string SHADER_ROLE_SELF_ILLUM = "Tidepool/Role/SelfIllumin";
    public const string SHADER_ROLE_SELF_ILLUM_PLAYER = "Tidepool/Role/SelfIllumin_MainPlayer";
    public const string SHADER_ROLE_LIT = "Tidepool/Role/Lit";
    public const string SHADER_ROLE_LIT_PLAYER = "Tidepool/Role/Lit_MainPlayer";
    public const string SHADER_PARTICLE_ALPHA_BLEND = "Tidepool/Particles/AlphaBlended";
    public const string SHADER_WATER = "Tidepool/Effects/Water";
    public const string SHADER_GRASS = "Tidepool/Environment/Grass";

    /// <summary>The key of the encrypted address lists (its UTF-8 bytes are the RC4 key): the client variable
    /// "Application.SecretKey", or "ZpWq8rLd" when it is not set.</summary>
    public static string CRYPTO => Vars.Key(CRYPTO_VAR).GetStr(DEFAULT_CRYPTO);

    public static string RC4Encrypt(string data) => CryptoUtils.RC4Encrypt(CRYPTO, data);

    /// <summary>The decrypted text; <paramref name="data"/> unchanged (and a warning logged) when it is not
    /// encrypted text, such as a plain address, so plain and encrypted values are both accepted.</summary>
    public static string RC4Decrypt(string data)
    {
        try
        {
            return CryptoUtils.RC4Decrypt(CRYPTO, data);
        }
        catch (Exception ex)
        {
            Log.HighRiskInfo.Warning("Error decode data :({0}). ex:\n{1}", data, ex);
            return data;
        }
    }

    /// <summary>Decrypts an encrypted address list, reporting a value that is not encrypted text as false with
    /// the reason in <paramref name="error"/> rather than raising.</summary>
    public static bool TryRC4Decrypt(string data, out string text, out string error) =>
        CryptoUtils.TryRC4Decrypt(CRYPTO, data, out text, out error);

    /// <summary>Shader property names, each constant named as its value.</summary>
    public static class ShaderProperty
    {
        public const string _Color = "_Color";
        public const string _EmissionColor = "_EmissionColor";
        public const string _RimColor = "_RimColor";
        public const string _OccColor = "_OccColor";
        public const string _MainColor = "_MainColor";
        public const string _TintColor = "_TintColor";
        public const string _MainCol = "_MainCol";
        public const string _MainTex = "_MainTex";
        public const string _MaskMap = "_MaskMap";
        public const string _BumpMap = "_BumpMap";
        public const string _FallOff = "_FallOff";
        public const string _RimMap = "_RimMap";
        public const string _RimPower = "_RimPower";
    }
}

namespace Tidepool.Publish.Code;

/// <param name="Images">Paths of the written images, each with its signature beside it.</param>
/// <param name="ConfigPath">The written "Hotload/Hotload.config".</param>
/// <param name="KeyPath">The private key file the images were signed with.</param>
/// <param name="PublicKey">Base64 of the key's SubjectPublicKeyInfo, the value of "Hotload.PublicKey" in client.config.</param>
public sealed record CodePublishResult(IReadOnlyList<string> Images, string ConfigPath, string KeyPath, string PublicKey);

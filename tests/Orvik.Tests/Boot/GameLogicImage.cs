using System.Reflection;
using System.Reflection.Emit;
using Orvik_BundleAdapter;

namespace Tidepool.Orvik.Tests.Boot;

/// <summary>
/// A code package image named "GameLogic" whose "Orvik_BundleAdapter.BundleAdapterManager.InitAdapter()" installs
/// the asset-pack bundle adapter, as the downloaded game code does.
/// </summary>
internal static class GameLogicImage
{
    /// <param name="failure">When given, InitAdapter throws an <see cref="InvalidOperationException"/> with this message instead.</param>
    public static byte[] Make(string? failure = null)
    {
        var builder = new PersistedAssemblyBuilder(new AssemblyName("GameLogic"), typeof(object).Assembly);
        var module = builder.DefineDynamicModule("GameLogic");
        var type = module.DefineType(
            "Orvik_BundleAdapter.BundleAdapterManager",
            TypeAttributes.Public | TypeAttributes.Class | TypeAttributes.Abstract | TypeAttributes.Sealed);
        var initAdapter = type.DefineMethod("InitAdapter", MethodAttributes.Public | MethodAttributes.Static, typeof(void), Type.EmptyTypes);
        var il = initAdapter.GetILGenerator();
        if (failure is null)
        {
            il.Emit(OpCodes.Newobj, typeof(BundleAdapter_AssetDelivery).GetConstructor(Type.EmptyTypes)!);
            il.Emit(OpCodes.Call, typeof(BundleAdapterUtils).GetMethod(nameof(BundleAdapterUtils.InitAdapter))!);
            il.Emit(OpCodes.Ret);
        }
        else
        {
            il.Emit(OpCodes.Ldstr, failure);
            il.Emit(OpCodes.Newobj, typeof(InvalidOperationException).GetConstructor([typeof(string)])!);
            il.Emit(OpCodes.Throw);
        }
        type.CreateType();
        using var stream = new MemoryStream();
        builder.Save(stream);
        return stream.ToArray();
    }
}

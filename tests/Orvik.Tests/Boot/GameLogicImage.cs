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
    public static byte[] Make()
    {
        var builder = new PersistedAssemblyBuilder(new AssemblyName("GameLogic"), typeof(object).Assembly);
        var module = builder.DefineDynamicModule("GameLogic");
        var type = module.DefineType(
            "Orvik_BundleAdapter.BundleAdapterManager",
            TypeAttributes.Public | TypeAttributes.Class | TypeAttributes.Abstract | TypeAttributes.Sealed);
        var initAdapter = type.DefineMethod("InitAdapter", MethodAttributes.Public | MethodAttributes.Static, typeof(void), Type.EmptyTypes);
        var il = initAdapter.GetILGenerator();
        il.Emit(OpCodes.Newobj, typeof(BundleAdapter_AssetDelivery).GetConstructor(Type.EmptyTypes)!);
        il.Emit(OpCodes.Call, typeof(BundleAdapterUtils).GetMethod(nameof(BundleAdapterUtils.InitAdapter))!);
        il.Emit(OpCodes.Ret);
        type.CreateType();
        using var stream = new MemoryStream();
        builder.Save(stream);
        return stream.ToArray();
    }
}

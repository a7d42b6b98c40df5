namespace AssetPipeline; public static class Pictures { public static void Make(Context ctx) { } }

namespace PlatformStandIns; internal static class Placeholder { }

namespace PowderRun.Server.Tests;

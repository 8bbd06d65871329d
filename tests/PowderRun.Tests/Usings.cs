namespace PowderRun.Tests;

#!/usr/bin/env bash
# Checks the Linux download the way a player meets it: unpacked into an empty folder and started
# with no .NET in its environment, under the session's display or a private Xvfb; it must print
# its version, draw 30 frames into a non-blank screenshot and install its desktop entry.
# Usage: tools/check-release.sh [archive]   (default: dist/vestra-<version>-linux-x64.tar.gz)
# The test is ReleaseBuildTests in tests/Vestra.Desktop.Tests; without VESTRA_RELEASE_ARCHIVE it is
# skipped, so the normal test run does not need a packaged build.
set -euo pipefail
ROOT=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
cd "$ROOT"
archive=${1:-dist/vestra-$(dotnet msbuild src/Vestra.Desktop -getProperty:Version)-linux-x64.tar.gz}
[ -f "$archive" ] || { echo "check-release.sh: $archive not found (run tools/package.sh linux-x64 first)" >&2; exit 1; }
VESTRA_RELEASE_ARCHIVE=$(realpath "$archive") dotnet test tests/Vestra.Desktop.Tests --filter "FullyQualifiedName~ReleaseBuildTests" --logger "console;verbosity=normal"

#!/usr/bin/env bash
# Checks a download the way a player meets it.
#
# tools/check-release.sh [archive]   the Linux download (default: dist/vestra-<version>-linux-x64.tar.gz):
#   unpacked into an empty folder and started with no .NET in its environment, under the session's
#   display or a private Xvfb; it must print its version, draw 30 frames into a non-blank
#   screenshot and install its desktop entry (ReleaseBuildTests).
# tools/check-release.sh win-x64     the Windows download: built with tools/package.sh win-x64, then
#   run under Wine in a fresh prefix (Wine's X11 driver set to unmanaged windows: the test display
#   has no window manager): --help, --version and a usage error print; a first frame and a
#   non-blank screenshot; the data in %APPDATA%\Vestra; a second copy refused with exit 3 and its
#   notice shown; one close request ending an idle game (WineReleaseTests).
#   Needs wine (Debian: apt-get install wine wine64). Exits 77 when Wine cannot run here (not
#   installed, or its prefix cannot be made), 0 when the checks pass, 1 when they fail.
# Without VESTRA_RELEASE_ARCHIVE / VESTRA_WINE_ARCHIVE those tests are skipped, so the normal test
# run does not need a packaged build.
set -euo pipefail
ROOT=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
cd "$ROOT"

if [ "${1:-}" = win-x64 ]; then
  command -v wine >/dev/null 2>&1 || { echo "check-release.sh: Wine is not installed (apt-get install wine wine64)" >&2; exit 77; }
  version=$(dotnet msbuild src/Vestra.Desktop -getProperty:Version)
  archive=dist/vestra-$version-win-x64.zip
  tools/package.sh win-x64 || exit 1
  prefix=$(mktemp -d /tmp/vestra-wine.XXXXXX)
  # An X server for wineboot and the test; the test starts its own when DISPLAY is unset. A crash
  # under Wine prints its backtrace on stderr and ends the program (no dialog that waits for a click).
  cleanup() { WINEPREFIX=$prefix wineserver -k >/dev/null 2>&1 || true; rm -rf "$prefix"; }
  trap cleanup EXIT
  export WINEDEBUG=-all WINEDLLOVERRIDES="mscoree,mshtml="
  if ! WINEPREFIX=$prefix timeout 180 wineboot -i >/dev/null 2>&1 ||
     ! WINEPREFIX=$prefix wine reg add 'HKCU\Software\Wine\X11 Driver' /v Managed /d N /f >/dev/null 2>&1 ||
     ! WINEPREFIX=$prefix wine reg add 'HKCU\Software\Wine\WineDbg' /v ShowCrashDialog /t REG_DWORD /d 0 /f >/dev/null 2>&1; then
    echo "check-release.sh: Wine is installed but cannot make a prefix here (wineboot failed)" >&2
    exit 77
  fi
  WINEPREFIX=$prefix wineserver -w || true
  VESTRA_WINE_ARCHIVE=$(realpath "$archive") VESTRA_WINE_PREFIX=$prefix \
    dotnet test tests/Vestra.Desktop.Tests --filter "FullyQualifiedName~WineReleaseTests" --logger "console;verbosity=normal" || exit 1
  exit 0
fi

archive=${1:-dist/vestra-$(dotnet msbuild src/Vestra.Desktop -getProperty:Version)-linux-x64.tar.gz}
[ -f "$archive" ] || { echo "check-release.sh: $archive not found (run tools/package.sh linux-x64 first)" >&2; exit 1; }
VESTRA_RELEASE_ARCHIVE=$(realpath "$archive") dotnet test tests/Vestra.Desktop.Tests --filter "FullyQualifiedName~ReleaseBuildTests" --logger "console;verbosity=normal"

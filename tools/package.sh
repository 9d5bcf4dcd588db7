#!/usr/bin/env bash
# Builds the release downloads into dist/:
#   vestra-<version>-linux-x64.tar.gz   native executable (NativeAOT), desktop entry installer
#   vestra-<version>-win-x64.zip        Vestra.exe with the app icon, no console window
#   vestra-<version>-osx-arm64.tar.gz   Vestra.app
# Each is self-contained: the player needs no .NET. The version is <Version> in
# Directory.Build.props; the publish settings are src/Vestra.Desktop/Properties/PublishProfiles/.
#
# Usage: tools/package.sh [linux-x64] [win-x64] [osx-arm64]     (default: all three)
# Needs: the .NET 10 SDK, tar, gzip, zip; for the native Linux build gcc or clang (without
# either, the Linux download is the self-contained JIT build instead, and the script says so).
# Then: tools/check-release.sh dist/vestra-<version>-linux-x64.tar.gz
set -euo pipefail

ROOT=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
cd "$ROOT"
PROJECT=src/Vestra.Desktop
DIST=$ROOT/dist

die() { echo "package.sh: $*" >&2; exit 1; }

for tool in dotnet tar gzip zip; do
  command -v "$tool" >/dev/null || die "'$tool' is missing (see the header of this script)"
done

if [ "${1:-}" = --help ] || [ "${1:-}" = -h ]; then
  sed -n '2,/^set -euo/p' "$0" | sed '$d' | sed 's/^# \{0,1\}//'
  exit 0
fi

targets=("$@")
[ ${#targets[@]} -gt 0 ] || targets=(linux-x64 win-x64 osx-arm64)
for rid in "${targets[@]}"; do
  case $rid in linux-x64 | win-x64 | osx-arm64) ;; *) die "unknown target '$rid' (linux-x64, win-x64 or osx-arm64)" ;; esac
done

version=$(dotnet msbuild "$PROJECT" -getProperty:Version)
[[ $version =~ ^[0-9]+\.[0-9]+\.[0-9]+(-[0-9A-Za-z.-]+)?$ ]] || die "the version in Directory.Build.props is not like 1.2.3 or 1.2.3-beta.1: '$version'"
numeric_version=${version%%-*}

# File times in the archives: the last commit's, so the same commit gives the same archives.
epoch=$(git log -1 --format=%ct 2>/dev/null || date +%s)

WORK=$(mktemp -d)
trap 'rm -rf "$WORK"' EXIT
mkdir -p "$DIST"

publish() { # publish RID PROFILE OUT
  echo "== $1: dotnet publish (profile $2)"
  dotnet publish "$PROJECT" -c Release -p:PublishProfile="$2" -o "$3" -nologo -v:quiet -clp:ErrorsOnly ||
    die "publishing $1 failed"
  # Debug symbols stay out of the downloads.
  find "$3" \( -name '*.pdb' -o -name '*.dbg' \) -delete
}

require() { # require FILE WHAT
  [ -f "$1" ] || die "the published folder lacks $2 (${1#"$WORK"/})"
}

# Docs that travel in every download.
add_docs() {
  cp CHANGELOG.md "$1/"
}

# Everyone may read (and run what is runnable); only the owner writes; times are the commit's.
normalize() {
  chmod -R a+rX,u+w,go-w "$1"
  find "$1" -exec touch -h -d "@$epoch" {} +
}

make_tar() { # make_tar DIR_IN_WORK ARCHIVE
  normalize "$WORK/$1"
  tar -C "$WORK" --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$epoch" -cf - "$1" | gzip -9n >"$2.tmp"
  mv -f "$2.tmp" "$2"
}

make_zip() { # make_zip DIR_IN_WORK ARCHIVE
  normalize "$WORK/$1"
  rm -f "$2.tmp"
  (cd "$WORK" && find "$1" -print | LC_ALL=C sort | zip -q -X -9 "$2.tmp" -@)
  mv -f "$2.tmp" "$2"
}

native_linker() { command -v clang >/dev/null || command -v gcc >/dev/null; }

for rid in "${targets[@]}"; do
  name=vestra-$version-$rid
  case $rid in
    linux-x64)
      profile=linux-x64
      if ! native_linker; then
        echo "package.sh: no gcc or clang here, so the Linux download is the self-contained JIT build (profile linux-x64-jit)" >&2
        profile=linux-x64-jit
      fi
      out=$WORK/$name
      publish "$rid" "$profile" "$out"
      require "$out/Vestra" "the executable"
      require "$out/libraylib.so" "raylib's native library"
      cp packaging/linux/vestra.desktop packaging/linux/install-desktop-entry.sh "$out/"
      chmod 755 "$out/Vestra" "$out/install-desktop-entry.sh"
      add_docs "$out"
      make_tar "$name" "$DIST/$name.tar.gz"
      ;;
    win-x64)
      out=$WORK/$name
      publish "$rid" win-x64 "$out"
      require "$out/Vestra.exe" "the executable"
      require "$out/raylib.dll" "raylib's native library"
      add_docs "$out"
      make_zip "$name" "$DIST/$name.zip"
      ;;
    osx-arm64)
      app=$WORK/$name/Vestra.app
      mkdir -p "$app/Contents/Resources"
      publish "$rid" osx-arm64 "$app/Contents/MacOS"
      require "$app/Contents/MacOS/Vestra" "the executable"
      require "$app/Contents/MacOS/libraylib.dylib" "raylib's native library"
      sed "s/@NUMERIC_VERSION@/$numeric_version/g" packaging/macos/Info.plist >"$app/Contents/Info.plist"
      cp packaging/macos/Vestra.icns "$app/Contents/Resources/"
      printf 'APPL????' >"$app/Contents/PkgInfo"
      chmod 755 "$app/Contents/MacOS/Vestra"
      add_docs "$WORK/$name"
      make_tar "$name" "$DIST/$name.tar.gz"
      ;;
  esac
  echo "   $(du -h "$DIST/$name".* | cut -f1)  dist/$(basename "$DIST/$name".*)"
done

#!/usr/bin/env bash
# Makes the downloadable game: one self-contained archive per platform, each with the .NET runtime, raylib's
# and SQLite's native libraries for that platform, the content, the third-party notices and, beside it, its
# SHA-256 checksum.
#
#   build/release.sh [--out DIR] [--rid RID]...     default: release/, all of linux-x64 win-x64 osx-x64 osx-arm64
#
#   linux-x64  wreckyard-VERSION-linux-x64.tar.gz   a folder with ./wreckyard
#   win-x64    wreckyard-VERSION-win-x64.zip        a folder with wreckyard.exe (a windowed program)
#   osx-x64    wreckyard-VERSION-osx-x64.zip        Wreckyard.app (Intel)
#   osx-arm64  wreckyard-VERSION-osx-arm64.zip      Wreckyard.app (Apple silicon)
#
# The runtime packs come from NuGet like any package (the first run for a platform restores its pack).
# Needs the .NET SDK, tar, zip and sha256sum. Prints one line per archive: its name, size and what it holds.
set -euo pipefail
cd "$(dirname "$0")/.."

out=release
rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out) out=${2:?--out needs a folder}; shift 2 ;;
    --rid) rids+=("${2:?--rid needs one of linux-x64 win-x64 osx-x64 osx-arm64}"); shift 2 ;;
    -h|--help) sed -n '2,14p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "release: unknown option '$1' (see --help)" >&2; exit 2 ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-x64 osx-arm64)
for rid in "${rids[@]}"; do
  case "$rid" in linux-x64|win-x64|osx-x64|osx-arm64) ;; *) echo "release: no archive is made for '$rid'" >&2; exit 2 ;; esac
done
for tool in dotnet tar zip sha256sum; do
  command -v "$tool" >/dev/null || { echo "release: $tool is needed and not on PATH" >&2; exit 1; }
done

mkdir -p "$out"
out=$(cd "$out" && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

say() { echo "release: $*"; }

# The game as built for this machine tells its version and paints its icon; both come from its own code.
dotnet build -c Release -nologo -v q -clp:ErrorsOnly src/Wreckyard >"$work/build.log" 2>&1 \
  || { cat "$work/build.log"; echo "release: the game does not build" >&2; exit 1; }
game=src/Wreckyard/bin/Release/net10.0/wreckyard.dll
full_version=$(dotnet "$game" --version | sed 's/^Wreckyard //')
version=${full_version%%+*}
XDG_DATA_HOME="$work/icons" dotnet "$game" --install-desktop-entry >/dev/null
icons="$work/icons/icons/hicolor"
say "version $full_version"

# Apple's icon container: 'icns', its length, then each picture as a typed, sized block (PNG inside).
be32() { printf "\\x$(printf %02x $(( ($1 >> 24) & 255 )))\\x$(printf %02x $(( ($1 >> 16) & 255 )))\\x$(printf %02x $(( ($1 >> 8) & 255 )))\\x$(printf %02x $(( $1 & 255 )))"; }
make_icns() {
  local file=$1 small=$2 large=$3
  local s l
  s=$(stat -c %s "$small"); l=$(stat -c %s "$large")
  { printf icns; be32 $(( 8 + 8 + s + 8 + l ))
    printf ic07; be32 $(( 8 + s )); cat "$small"
    printf ic08; be32 $(( 8 + l )); cat "$large"; } >"$file"
}

# Notices: ours, then the licence files the packages themselves ship.
notices() {
  local rid=$1 file=$2 pack
  cat build/third-party-notices.txt >"$file"
  pack=$(ls -d "$HOME/.nuget/packages/microsoft.netcore.app.runtime.$rid"/10.* 2>/dev/null | sort -V | tail -n 1)
  for extra in \
    "$pack/LICENSE.TXT|.NET runtime ($rid): licence" \
    "$pack/THIRD-PARTY-NOTICES.TXT|.NET runtime ($rid): its third-party notices" \
    "$(ls -d "$HOME"/.nuget/packages/jitter2/* | sort -V | tail -n 1)/LICENSE|Jitter2: licence" \
    "$(ls -d "$HOME"/.nuget/packages/jitter2/* | sort -V | tail -n 1)/THIRD-PARTY-NOTICES.txt|Jitter2: its third-party notices"; do
    local path=${extra%%|*} title=${extra#*|}
    [ -f "$path" ] || { echo "release: $path is missing; the notices would be incomplete" >&2; exit 1; }
    printf '\n\n==============================================================================\n%s\n==============================================================================\n\n' "$title" >>"$file"
    cat "$path" >>"$file"
  done
}

# Each archive must hold these (paths inside the archive, one pattern a line).
expect() {
  local rid=$1 root=$2
  case "$rid" in
    linux-x64) printf '%s\n' "$root/wreckyard" "$root/libcoreclr.so" "$root/libraylib.so" "$root/libe_sqlite3.so" ;;
    win-x64) printf '%s\n' "$root/wreckyard.exe" "$root/coreclr.dll" "$root/raylib.dll" "$root/e_sqlite3.dll" ;;
    osx-*) printf '%s\n' "$root/MacOS/wreckyard" "$root/MacOS/libcoreclr.dylib" "$root/MacOS/libraylib.dylib" "$root/MacOS/libe_sqlite3.dylib" \
      "$root/Info.plist" "$root/Resources/wreckyard.icns" ;;
  esac
  local app=$root; case "$rid" in osx-*) app=$root/MacOS ;; esac
  printf '%s\n' "$app/wreckyard.dll" "$app/content/settings.json" "$app/content/cars.json" "$app/content/levels/" "$app/content/tracks/"
  case "$rid" in osx-*) echo "$root/Resources/THIRD-PARTY-NOTICES.txt" ;; *) echo "$root/THIRD-PARTY-NOTICES.txt" ;; esac
}

check() {
  local rid=$1 archive=$2 root=$3 listing missing=0
  case "$archive" in *.zip) listing=$(unzip -Z1 "$archive") ;; *) listing=$(tar -tzf "$archive") ;; esac
  while read -r path; do
    grep -qxF "$path" <<<"$listing" || { echo "release: $(basename "$archive") lacks $path" >&2; missing=1; }
  done < <(expect "$rid" "$root")
  [ $missing = 0 ] || exit 1
}

for rid in "${rids[@]}"; do
  name=wreckyard-$version-$rid
  stage=$work/$rid
  publish=$stage/publish
  # ReadyToRun: the game's own code arrives compiled, so the first frame comes about a quarter sooner.
  if ! dotnet publish src/Wreckyard -c Release -r "$rid" --self-contained true -nologo -v q -clp:ErrorsOnly \
      -p:PublishReadyToRun=true -p:CopyOutputSymbolsToPublishDirectory=false -o "$publish" >"$stage.log" 2>&1; then
    if grep -qE 'NU1101|NU1102|NU1301|NU1100' "$stage.log"; then
      echo "release: the .NET runtime pack for $rid could not be restored from NuGet (no network, or the feed lacks it); nothing made for $rid" >&2
    else
      cat "$stage.log" >&2
      echo "release: publishing for $rid failed" >&2
    fi
    exit 1
  fi
  rm -f "$out/$name".*
  case "$rid" in
    linux-x64|win-x64)
      mkdir -p "$stage/$name"
      cp -a "$publish/." "$stage/$name/"
      notices "$rid" "$stage/$name/THIRD-PARTY-NOTICES.txt"
      if [ "$rid" = linux-x64 ]; then
        archive=$out/$name.tar.gz
        tar -C "$stage" --owner=0 --group=0 -czf "$archive" "$name"
      else
        archive=$out/$name.zip
        (cd "$stage" && zip -qr -X "$archive" "$name")
      fi
      root=$name
      ;;
    osx-*)
      app=$stage/Wreckyard.app/Contents
      mkdir -p "$app/MacOS" "$app/Resources"
      cp -a "$publish/." "$app/MacOS/"
      make_icns "$app/Resources/wreckyard.icns" "$icons/128x128/apps/wreckyard.png" "$icons/256x256/apps/wreckyard.png"
      notices "$rid" "$app/Resources/THIRD-PARTY-NOTICES.txt"
      sed -e "s/@VERSION@/$version/g" -e "s/@BUILD@/$full_version/g" build/Info.plist >"$app/Info.plist"
      printf 'APPL????' >"$app/PkgInfo"
      archive=$out/$name.zip
      (cd "$stage" && zip -qry -X "$archive" Wreckyard.app)
      root=Wreckyard.app/Contents
      ;;
  esac
  check "$rid" "$archive" "$root"
  (cd "$out" && sha256sum "$(basename "$archive")" >"$(basename "$archive").sha256")
  say "$(basename "$archive") $(du -h "$archive" | cut -f1) (runtime, raylib, SQLite, content, notices checked; checksum in $(basename "$archive").sha256)"
done

#!/usr/bin/env bash
# Starts the game from a linux-x64 release archive the way a player would: unpacked into a fresh folder made
# read-only, started with no .NET SDK on the PATH and a fresh data folder, and checks what it did.
#
#   build/check-release.sh wreckyard-VERSION-linux-x64.tar.gz
#
# Checks: --version answers; a headless run of a few frames exits 0 and its log starts with the version and
# holds no error; with a display (DISPLAY set) a windowed run of a few frames draws and saves a picture;
# nothing was written into the install folder.
set -euo pipefail
archive=${1:?usage: build/check-release.sh wreckyard-VERSION-linux-x64.tar.gz}
[ -f "$archive" ] || { echo "check-release: no archive at $archive" >&2; exit 1; }
archive=$(cd "$(dirname "$archive")" && pwd)/$(basename "$archive")
[ -f "$archive.sha256" ] && (cd "$(dirname "$archive")" && sha256sum --quiet -c "$(basename "$archive").sha256")

tmp=$(mktemp -d)
trap 'chmod -R u+w "$tmp" 2>/dev/null; rm -rf "$tmp"' EXIT
mkdir "$tmp/install" "$tmp/home"
tar -xzf "$archive" -C "$tmp/install"
game=$(echo "$tmp"/install/wreckyard-*/wreckyard)
[ -x "$game" ] || { echo "check-release: the archive has no wreckyard launcher at its top folder" >&2; exit 1; }
chmod -R a-w "$tmp/install"
touch "$tmp/unpacked"
sleep 1 # a file the game wrote must be newer than the mark by the clock's resolution

# The PATH the game starts with has the system's tools but no dotnet: a folder that holds one is stood in for
# by a copy of its links without it.
clean_path=
n=0
IFS=: read -r -a dirs <<<"$PATH"
for d in "${dirs[@]}"; do
  [ -d "$d" ] || continue
  if [ -e "$d/dotnet" ]; then
    n=$((n + 1))
    mkdir -p "$tmp/path/$n"
    ln -s "$d"/* "$tmp/path/$n/" 2>/dev/null || true
    rm -f "$tmp/path/$n/dotnet"
    d=$tmp/path/$n
  fi
  clean_path=${clean_path:+$clean_path:}$d
done
run() { env -i HOME="$tmp/home" PATH="$clean_path" LANG=C.UTF-8 ${DISPLAY:+DISPLAY=$DISPLAY} "$game" "$@"; }
if PATH="$clean_path" command -v dotnet >/dev/null; then
  echo "check-release: could not make a PATH without dotnet" >&2; exit 1
fi

fail() { echo "check-release: $*" >&2; exit 1; }

version=$(run --version) || fail "--version failed"
case "$version" in "Wreckyard "[0-9]*) ;; *) fail "--version printed '$version'" ;; esac

set +e
run --headless --frames 30 --data-dir "$tmp/data" >"$tmp/headless.out" 2>&1
code=$?
set -e
[ $code = 0 ] || { cat "$tmp/headless.out" >&2; fail "the headless run exited with $code"; }
log=$tmp/data/wreckyard.log
[ -f "$log" ] || fail "the headless run left no log in its data folder"
head -n 1 "$log" | grep -qF "$version on " || fail "the log's first line is '$(head -n 1 "$log")', not the version"
grep -q "started on the headless backend" "$log" || fail "the log does not say the game started"
if grep -n "^\[Error\]\|^\[Exception\]" "$log" >&2; then fail "the headless run logged errors (above)"; fi

if [ -n "${DISPLAY:-}" ]; then
  set +e
  run --frames 10 --data-dir "$tmp/data-window" --screenshot "$tmp/window.png" >"$tmp/window.out" 2>&1
  code=$?
  set -e
  [ $code = 0 ] || { cat "$tmp/window.out" >&2; fail "the windowed run exited with $code"; }
  [ -s "$tmp/window.png" ] || fail "the windowed run saved no picture"
  shown="headless and in a window"
else
  shown="headless (no DISPLAY: the window was not tried)"
fi

written=$(find "$tmp/install" -newer "$tmp/unpacked" -print)
[ -z "$written" ] || fail "the game wrote into its install folder: $written"
echo "check-release: $(basename "$archive") ($version) starts from a read-only folder without the SDK, $shown"
